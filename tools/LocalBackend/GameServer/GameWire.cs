using System.Buffers.Binary;
using System.Text;

namespace QZTools.LocalBackend.GameServer;

/// <summary>
/// The game-server wire format, written from the format itself: each frame is a signed 32-bit little-endian
/// length N and N bytes; inside, the sample codec's header, big-endian: int32 request id, int32 packet id, then
/// the message name (uint16 byte count and UTF-8) or the uint32 message id, then the protobuf body.
/// </summary>
public static class GameWire
{
    public const int PrefixSize = 4;

    /// <summary>The header size in front of the body, in name or id mode.</summary>
    public static int HeaderSize(bool nameMode, string? name) =>
        8 + (nameMode ? 2 + Encoding.UTF8.GetByteCount(name ?? string.Empty) : 4);

    /// <summary>Appends one whole frame to <paramref name="output"/>.</summary>
    public static void WriteFrame(List<byte> output, int requestId, int packetId, bool nameMode, string? name, uint messageId, ReadOnlySpan<byte> body)
    {
        var frame = Frame(requestId, packetId, nameMode, name, messageId, body);
        output.AddRange(frame);
    }

    /// <summary>One whole frame as bytes.</summary>
    public static byte[] Frame(int requestId, int packetId, bool nameMode, string? name, uint messageId, ReadOnlySpan<byte> body)
    {
        var nameBytes = nameMode ? Encoding.UTF8.GetBytes(name ?? string.Empty) : Array.Empty<byte>();
        var header = 8 + (nameMode ? 2 + nameBytes.Length : 4);
        var frame = new byte[PrefixSize + header + body.Length];
        var span = frame.AsSpan();
        BinaryPrimitives.WriteInt32LittleEndian(span, header + body.Length);
        BinaryPrimitives.WriteInt32BigEndian(span[4..], requestId);
        BinaryPrimitives.WriteInt32BigEndian(span[8..], packetId);
        var at = 12;
        if (nameMode)
        {
            BinaryPrimitives.WriteUInt16BigEndian(span[at..], (ushort)nameBytes.Length);
            nameBytes.CopyTo(span[(at + 2)..]);
            at += 2 + nameBytes.Length;
        }
        else
        {
            BinaryPrimitives.WriteUInt32BigEndian(span[at..], messageId);
            at += 4;
        }

        body.CopyTo(span[at..]);
        return frame;
    }

    /// <summary>
    /// Reads the header of a frame's content (the N bytes after the prefix); false when it is too short to hold
    /// one. The body is the rest of the content.
    /// </summary>
    public static bool TryReadHeader(ReadOnlySpan<byte> content, bool nameMode, out int requestId, out int packetId, out string? name,
        out uint messageId, out int bodyOffset)
    {
        requestId = 0;
        packetId = 0;
        name = null;
        messageId = 0;
        bodyOffset = 0;
        if (content.Length < 8) return false;
        requestId = BinaryPrimitives.ReadInt32BigEndian(content);
        packetId = BinaryPrimitives.ReadInt32BigEndian(content[4..]);
        if (nameMode)
        {
            if (content.Length < 10) return false;
            int length = BinaryPrimitives.ReadUInt16BigEndian(content[8..]);
            if (content.Length < 10 + length) return false;
            name = Encoding.UTF8.GetString(content.Slice(10, length));
            bodyOffset = 10 + length;
        }
        else
        {
            if (content.Length < 12) return false;
            messageId = BinaryPrimitives.ReadUInt32BigEndian(content[8..]);
            bodyOffset = 12;
        }

        return true;
    }
}
