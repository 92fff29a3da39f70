/*
 * Feeds hand-built byte runs to PackageDefault.Unpack and checks which frames come out, how many
 * bytes stay behind and when a declared length is refused. Frame builds the input and the expected
 * output alike: a four-byte little-endian length, then that many fill bytes. The batch callbacks
 * own the stream they get, so they read it first and recycle it last.
 */
using System.Buffers.Binary;
using QZEngine.Runtime.Net;
using QZEngine.Runtime.Tests.TestSupport;

namespace QZEngine.Runtime.Tests.Networking.Tcp;

public sealed class PackageDefaultTests : DefaultLoggerFixture
{
    [Theory]
    [InlineData(new[] { 3, 2 }, 1, 2)]
    [InlineData(new[] { 3, 2 }, 0, 2)]
    [InlineData(new[] { 0, 5 }, 0, 2)]
    [InlineData(new[] { 0 }, 1, 1)]
    [InlineData(new[] { 0 }, 0, 0)]
    [InlineData(new[] { 6 }, -3, 0)]
    public void Whole_frames_leave_in_one_batch_and_a_partial_frame_stays(int[] lengths, int extraBytes, int framesOut)
    {
        // extraBytes > 0 adds that many bytes after the frames; < 0 cuts the last frame short.
        var wire = new List<byte>();
        // The fill byte equals the length, which makes swapped or merged frames visible: lengths 3
        // and 2 give 3,0,0,0,3,3,3 and then 2,0,0,0,2,2.
        foreach (var length in lengths) wire.AddRange(Frame(length, (byte)length));
        if (extraBytes > 0) wire.AddRange(new byte[extraBytes]);
        else wire.RemoveRange(wire.Count + extraBytes, -extraBytes);
        var receive = new NetBinaryStream(wire.ToArray(), true);
        var batches = new List<byte[]>();

        new PackageDefault().Unpack(receive, batch =>
        {
            // The bytes are taken before Recycle, because a pooled stream may be reused
            // afterwards.
            batches.Add(batch.DataBuffer);
            batch.Recycle();
        });

        var expected = new List<byte>();
        for (var i = 0; i < framesOut; i++) expected.AddRange(Frame(lengths[i], (byte)lengths[i]));
        if (framesOut == 0) Assert.Empty(batches);
        else Assert.Equal(expected.ToArray(), Assert.Single(batches));
        // For length 6 with -3, the wire holds 10 - 3 = 7 bytes, no frame leaves and all 7 must
        // remain.
        Assert.Equal(wire.Count - expected.Count, receive.Count);
        receive.ResetIndex();
        Assert.Equal(wire.Count - expected.Count, receive.WritePosition);
    }

    [Theory]
    [InlineData(-1, PackageDefault.DefaultMaxFrameLength)]
    [InlineData(int.MinValue, PackageDefault.DefaultMaxFrameLength)]
    [InlineData(int.MaxValue, PackageDefault.DefaultMaxFrameLength)]
    [InlineData(PackageDefault.DefaultMaxFrameLength + 1, PackageDefault.DefaultMaxFrameLength)]
    [InlineData(1001, 1000)]
    public void A_declared_length_outside_the_bound_fails_and_returns_the_gathered_frames(int declared, int bound)
    {
        var lentBefore = NetBinaryStreamPool.LentCount;
        // A valid frame goes first, so Unpack already has something gathered when it meets the bad
        // length.
        var wire = new List<byte>(Frame(2, 1));
        var head = new byte[8];
        BinaryPrimitives.WriteInt32LittleEndian(head, declared);
        wire.AddRange(head);
        var receive = new NetBinaryStream(wire.ToArray(), true);

        var error = Assert.Throws<InvalidDataException>(() =>
            new PackageDefault { MaxFrameLength = bound }.Unpack(receive, _ => Assert.Fail("no batch for a broken stream")));

        Assert.Contains("Frame length " + declared, error.Message, StringComparison.Ordinal);
        // An unchanged count shows that the failing call gave back what it had borrowed.
        Assert.Equal(lentBefore, NetBinaryStreamPool.LentCount);
    }

    [Fact]
    public void A_frame_at_the_bound_is_taken()
    {
        var receive = new NetBinaryStream(Frame(1000, 7), true);
        var taken = 0;
        new PackageDefault { MaxFrameLength = 1000 }.Unpack(receive, batch =>
        {
            taken = batch.Count;
            batch.Recycle();
        });

        // The bound limits the body alone: 1000 bytes plus the 4-byte prefix make 1004.
        Assert.Equal(1004, taken);
    }

    /// <summary>A frame of <paramref name="length"/> bytes of <paramref name="fill"/> after its little-endian prefix.</summary>
    internal static byte[] Frame(int length, byte fill)
    {
        var frame = new byte[4 + length];
        BinaryPrimitives.WriteInt32LittleEndian(frame, length);
        frame.AsSpan(4).Fill(fill);
        return frame;
    }
}
