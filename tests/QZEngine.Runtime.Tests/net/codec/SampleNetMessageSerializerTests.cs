/*
 * Sends messages through the sample codec and back to check when a decoded object may be used
 * again. Frame and RawFrame build framed bytes, Decode reads the header and then the body, and the
 * tests compare the results by reference and by value. The provider cache is static, so the
 * constructor and Dispose both reset it; a provider registered by one test would otherwise serve
 * the next.
 */
using Google.Protobuf;
using QZEngine.Runtime.Net;
using QZEngine.Runtime.Tests.TestSupport;
using QZGame.Net;
using QZGame.Net.Protocol;

namespace QZEngine.Runtime.Tests.Networking.Codec;

/// <summary>The sample codec's decoding into objects of a reusing provider: a reused object never carries anything of its earlier message.</summary>
public sealed class SampleNetMessageSerializerTests : DefaultLoggerFixture
{
    private readonly SampleNetMessageSerializer _codec = new();

    public SampleNetMessageSerializerTests() => NetMessageProviderCache.ResetForTests();

    public override void Dispose()
    {
        NetMessageProviderCache.ResetForTests();
        base.Dispose();
    }

    [Fact]
    public void A_returned_object_is_emptied_and_refilled_and_equals_a_fresh_decode()
    {
        NetMessageProviderCache.RegisterProvider(new PooledNetMessageProvider<EchoResponse>());
        var first = (EchoResponse)Decode(Frame(new EchoResponse { Code = 7, Payload = ByteString.CopyFrom(1, 2, 3), Text = "first" }));
        first.NetRequest = new EchoRequest();
        first.tab = 5;
        first.ReturnToProvider();

        var second = (EchoResponse)Decode(Frame(new EchoResponse { Text = "second" }));

        // The same reference proves the reuse. The equality below then shows that Code 7 and the
        // payload are gone, though the second frame carries Text alone.
        Assert.Same(first, second);
        Assert.Equal(new EchoResponse { Text = "second" }, second);
        // NetRequest and tab were set by hand and came from no frame, so the reuse itself has to
        // reset them, tab from 5 back to 1.
        Assert.Null(second.NetRequest);
        Assert.Equal(1, second.tab);
    }

    [Fact]
    public void A_returned_object_holding_unknown_fields_is_replaced_by_a_new_one()
    {
        NetMessageProviderCache.RegisterProvider(new PooledNetMessageProvider<EchoResponse>());
        // Field 9 (varint 1) is not in the message: the decoder keeps it as an unknown field.
        var withUnknown = Decode(RawFrame([0x48, 0x01, 0x08, 0x02]));
        // Both fields take two bytes, tag and value. A decoder that dropped field 9 would give 2
        // here, and the test would prove nothing.
        Assert.Equal(4, ((IMessage)withUnknown).CalculateSize());
        ((EchoResponse)withUnknown).ReturnToProvider();

        var next = (EchoResponse)Decode(Frame(new EchoResponse { Code = 3 }));

        Assert.NotSame(withUnknown, next);
        Assert.Equal(new EchoResponse { Code = 3 }, next);
    }

    [Fact]
    public void A_type_without_a_reusing_provider_decodes_into_new_objects_and_registers_nothing()
    {
        var frame = Frame(new EchoResponse { Text = "x" });
        var first = Decode(frame);
        Assert.Empty(NetMessageProviderCache.Cached);
        ((EchoResponse)first).ReturnToProvider();

        var second = Decode(frame);

        Assert.NotSame(first, second);
        Assert.Equal(first, second);
    }

    private NetMessage Decode(byte[] frame)
    {
        var stream = new NetBinaryStream(true);
        stream.Write(frame);
        _codec.DeserializeMetaWithName(stream, out _, out _, out var name, out _, out var size);
        var message = _codec.DeserializeMessageWithName(stream, name, size);
        // Header and body must use up the frame exactly; a leftover byte would shift the start of
        // a following frame.
        Assert.Equal(0, stream.Count);
        return Assert.IsAssignableFrom<NetMessage>(message);
    }

    private byte[] Frame(EchoResponse message)
    {
        var stream = new NetBinaryStream(true);
        _codec.SerializeWithName(stream, 1, message);
        return stream.DataBuffer;
    }

    private byte[] RawFrame(byte[] body)
    {
        var stream = new NetBinaryStream(true);
        _codec.SerializeWithNameAndRawData(stream, 1, _codec.MessageName<EchoResponse>(), body, 0, body.Length);
        return stream.DataBuffer;
    }
}
