using Google.Protobuf;

namespace QZTools.LocalBackend.GameServer;

/// <summary>Reads and writes protobuf bodies by field number, without generated message classes.</summary>
public static class ProtoFields
{
    /// <summary>The varint fields (as 64-bit values) and the length-delimited fields (as bytes) of a body; the last of a repeated number wins.</summary>
    public static (Dictionary<int, long> Varints, Dictionary<int, byte[]> Bytes) Read(byte[] body)
    {
        var varints = new Dictionary<int, long>();
        var bytes = new Dictionary<int, byte[]>();
        var input = new CodedInputStream(body);
        uint tag;
        while ((tag = input.ReadTag()) != 0)
        {
            var field = WireFormat.GetTagFieldNumber(tag);
            switch (WireFormat.GetTagWireType(tag))
            {
                case WireFormat.WireType.Varint:
                    varints[field] = input.ReadInt64();
                    break;
                case WireFormat.WireType.LengthDelimited:
                    bytes[field] = input.ReadBytes().ToByteArray();
                    break;
                default:
                    input.SkipLastField();
                    break;
            }
        }

        return (varints, bytes);
    }

    /// <summary>A body of the given fields, in the order given; zero varints and empty texts are left out as proto3 does.</summary>
    public static byte[] Write(params (int Field, object Value)[] fields)
    {
        using var memory = new MemoryStream();
        var output = new CodedOutputStream(memory);
        foreach (var (field, value) in fields)
        {
            switch (value)
            {
                case int i when i != 0:
                    output.WriteTag(field, WireFormat.WireType.Varint);
                    output.WriteInt32(i);
                    break;
                case long l when l != 0:
                    output.WriteTag(field, WireFormat.WireType.Varint);
                    output.WriteInt64(l);
                    break;
                case string s when s.Length != 0:
                    output.WriteTag(field, WireFormat.WireType.LengthDelimited);
                    output.WriteString(s);
                    break;
                case byte[] b when b.Length != 0:
                    output.WriteTag(field, WireFormat.WireType.LengthDelimited);
                    output.WriteBytes(ByteString.CopyFrom(b));
                    break;
            }
        }

        output.Flush();
        return memory.ToArray();
    }
}
