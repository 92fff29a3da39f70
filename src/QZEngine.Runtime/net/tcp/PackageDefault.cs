using System.Buffers.Binary;

namespace QZEngine.Runtime.Net;

/// <summary>
/// The default framing: every frame is a signed 32-bit little-endian length N followed by N bytes. Sending adds
/// nothing (the codec writes the prefix); receiving cuts whole frames, prefixes kept, into one big-endian
/// pooled batch per call. A declared length below 0 or above <see cref="MaxFrameLength"/> is a protocol error.
/// </summary>
public sealed class PackageDefault : IPackage
{
    public const int PackageLengthSize = 4;

    /// <summary>The largest declared frame length accepted when none is set: 16 MiB.</summary>
    public const int DefaultMaxFrameLength = 16 * 1024 * 1024;

    private int _maxFrameLength = DefaultMaxFrameLength;

    /// <summary>The largest declared frame length accepted, in bytes (prefix not counted); 0 to int.MaxValue − 4.</summary>
    public int MaxFrameLength
    {
        get => _maxFrameLength;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            ArgumentOutOfRangeException.ThrowIfGreaterThan(value, int.MaxValue - PackageLengthSize);
            _maxFrameLength = value;
        }
    }

    /// <summary>Calls <paramref name="onPacked"/> with the same stream, unchanged.</summary>
    public void Pack(NetBinaryStream messageBuff, Action<NetBinaryStream> onPacked) => onPacked(messageBuff);

    /// <inheritdoc />
    /// <exception cref="InvalidDataException">A declared length is negative or over <see cref="MaxFrameLength"/>; the frames gathered so far go back to the pool.</exception>
    public void Unpack(NetBinaryStream receiveBuffer, Action<NetBinaryStream> onUnpacked)
    {
        NetBinaryStream? batch = null;
        try
        {
            while (receiveBuffer.Count > PackageLengthSize)
            {
                var length = BinaryPrimitives.ReadInt32LittleEndian(receiveBuffer.Buffer.AsSpan(receiveBuffer.ReadPosition, PackageLengthSize));
                if (length < 0 || length > _maxFrameLength) ThrowBadLength(length, _maxFrameLength);
                var whole = length + PackageLengthSize;
                if (receiveBuffer.Count < whole) break;
                batch ??= NetBinaryStreamPool.Get(NetBinaryStreamPool.NetStreamSize, true);
                batch.Write(receiveBuffer.Buffer, receiveBuffer.ReadPosition, whole);
                receiveBuffer.MoveReadPosition(whole);
            }
        }
        catch
        {
            batch?.Recycle();
            throw;
        }

        if (batch is not null) onUnpacked(batch);
    }

    private static void ThrowBadLength(int length, int max) =>
        throw new InvalidDataException("Frame length " + length + " is outside 0.." + max + "; the stream is not framed as agreed.");
}
