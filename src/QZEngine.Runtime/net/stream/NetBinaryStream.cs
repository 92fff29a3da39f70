using System.Buffers.Binary;
using System.Runtime.CompilerServices;
using QZEngine.Runtime.Utils;

namespace QZEngine.Runtime.Net;

/// <summary>
/// The byte buffer of the network layer: a growable array with a read and a write position, every multi-byte
/// value in the byte order fixed at construction. Not thread-safe: one user at a time; the transport hands
/// streams between threads only through the registry's concurrent queue.
/// </summary>
public sealed partial class NetBinaryStream
{
    /// <summary>The growth step of the write operations when none is set.</summary>
    public const int DefaultBlockSize = 1024;

    /// <summary>The longest text <see cref="WriteStringFast"/> accepts, in UTF-16 units.</summary>
    public const int FastStringMaxLength = 128;

    /// <summary>The source length the growth rule counts for a typed value (the width of the largest one).</summary>
    private const int TypedSourceLength = 8;

    private readonly byte[] _bytesForFast = new byte[FastStringMaxLength];
    private int _blockSize = DefaultBlockSize;

    /// <summary>A stream over an empty array.</summary>
    public NetBinaryStream(bool isBigEndian)
    {
        IsBigEndian = isBigEndian;
        Buffer = Array.Empty<byte>();
    }

    /// <summary>A stream over a new array of <paramref name="size"/> bytes, nothing written.</summary>
    public NetBinaryStream(int size, bool isBigEndian)
    {
        IsBigEndian = isBigEndian;
        Buffer = new byte[size];
    }

    /// <summary>A stream sharing <paramref name="buffer"/>, all of it unread.</summary>
    public NetBinaryStream(byte[] buffer, bool isBigEndian)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        IsBigEndian = isBigEndian;
        Buffer = buffer;
        WritePosition = buffer.Length;
    }

    /// <summary>A stream sharing <paramref name="buffer"/>, the <paramref name="length"/> bytes from <paramref name="start"/> unread.</summary>
    public NetBinaryStream(byte[] buffer, int start, int length, bool isBigEndian)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        AssertHelper.IsTrue(start >= 0 && length >= 0 && start + length <= buffer.Length);
        IsBigEndian = isBigEndian;
        Buffer = buffer;
        ReadPosition = start;
        WritePosition = start + length;
    }

    /// <summary>True: most significant byte first; false: least significant byte first.</summary>
    public bool IsBigEndian { get; }

    /// <summary>Free slot for the current user, not owned; the socket stores itself there while a send is in flight.</summary>
    public object? UserData { get; set; }

    /// <summary>The storage; replaced by a larger array when a write does not fit.</summary>
    public byte[] Buffer { get; private set; }

    /// <summary>Growth step of the write operations, at least 1.</summary>
    public int BlockSize
    {
        get => _blockSize;
        set
        {
            ArgumentOutOfRangeException.ThrowIfLessThan(value, 1);
            _blockSize = value;
        }
    }

    /// <summary>Index of the next byte to read.</summary>
    public int ReadPosition { get; private set; }

    /// <summary>Index one past the last byte written.</summary>
    public int WritePosition { get; private set; }

    /// <summary>The pool's mark when the stream was lent by <see cref="NetBinaryStreamPool"/>, otherwise null.</summary>
    public object? PoolMark { get; internal set; }

    /// <summary>The length of <see cref="Buffer"/>.</summary>
    public int Size => Buffer.Length;

    /// <summary>The unread byte count, 0 when the write position is below the read position.</summary>
    public int Count
    {
        get
        {
            var count = WritePosition - ReadPosition;
            return count < 0 ? 0 : count;
        }
    }

    public EState State => WritePosition < ReadPosition ? EState.ReadAhead
        : ReadPosition < WritePosition ? EState.WriteAhead
        : EState.ReadWriteAreEqual;

    /// <summary>A new array of the unread bytes; reading it consumes them.</summary>
    public byte[] DataBuffer
    {
        get
        {
            var count = Count;
            if (count == 0) return Array.Empty<byte>();
            var bytes = Buffer.AsSpan(ReadPosition, count).ToArray();
            ReadPosition = WritePosition;
            return bytes;
        }
    }

    /// <summary>The unread bytes, as a view that stays valid until the next write.</summary>
    public ReadOnlySpan<byte> UnreadSpan => Buffer.AsSpan(ReadPosition, Count);

    /// <summary>Takes <paramref name="buffer"/> with the given unread range, unchecked: the caller keeps it inside the array.</summary>
    public void SetBuffer(byte[] buffer, int start, int length)
    {
        Buffer = buffer;
        ReadPosition = start;
        WritePosition = start + length;
    }

    public void MoveReadPosition(int length)
    {
        AssertHelper.IsTrue(ReadPosition + length <= WritePosition);
        ReadPosition += length;
    }

    /// <summary>Advances the write position over bytes placed into <see cref="Buffer"/> directly.</summary>
    public void MoveWritePosition(int length)
    {
        AssertHelper.IsTrue(WritePosition + length <= Size);
        WritePosition += length;
    }

    public void MoveReadPositionTo(int index)
    {
        AssertHelper.IsTrue(index <= WritePosition);
        ReadPosition = index;
    }

    public void MoveWritePositionTo(int index)
    {
        AssertHelper.IsTrue(index <= Size);
        WritePosition = index;
    }

    /// <summary>Both positions to 0; the content stays.</summary>
    public void ResetPosition()
    {
        ReadPosition = 0;
        WritePosition = 0;
    }

    /// <summary>Compaction: moves the unread bytes to the start of the buffer.</summary>
    public void ResetIndex()
    {
        if (WritePosition < ReadPosition) return;
        if (ReadPosition == WritePosition)
        {
            ReadPosition = 0;
            WritePosition = 0;
            return;
        }

        if (ReadPosition == 0) return;
        var count = WritePosition - ReadPosition;
        Buffer.AsSpan(ReadPosition, count).CopyTo(Buffer);
        ReadPosition = 0;
        WritePosition = count;
    }

    /// <summary>Makes room for <paramref name="size"/> more bytes after the write position, keeping the unread bytes.</summary>
    public void ExpandBuffer(int size)
    {
        if (Size >= WritePosition + size) return;
        var count = Count;
        var bytes = new byte[Size + size];
        Buffer.AsSpan(ReadPosition, count).CopyTo(bytes);
        Buffer = bytes;
        ReadPosition = 0;
        WritePosition = count;
    }

    /// <summary>Returns the stream to its pool when it came from one; otherwise nothing.</summary>
    public void Recycle()
    {
        if (PoolMark is null) return;
        ResetPosition();
        NetBinaryStreamPool.Put(this);
    }

    /// <summary>The 32-bit integer of the four bytes at <paramref name="startIndex"/> in the given order.</summary>
    public static int ToInt(byte[] bytes, int startIndex, bool isLittleEndian)
    {
        var span = bytes.AsSpan(startIndex, 4);
        return isLittleEndian ? BinaryPrimitives.ReadInt32LittleEndian(span) : BinaryPrimitives.ReadInt32BigEndian(span);
    }

    /// <summary>h = h × 1313 + b over the range, unsigned and wrapping; 0 for a missing or empty range.</summary>
    public static uint Hash(byte[]? bytes, int start, int length)
    {
        if (bytes is null || bytes.Length == 0 || length <= 0) return 0;
        uint h = 0;
        var end = start + length;
        for (var i = start; i < end; i++)
            h = unchecked(h * 1313 + bytes[i]);
        return h;
    }

    public static uint Hash(byte[]? bytes) => bytes is null ? 0 : Hash(bytes, 0, bytes.Length);

    /// <summary>
    /// Room for <paramref name="n"/> more bytes at the write position. When they do not fit, the buffer grows by
    /// whole blocks as the growth rule counts them from <paramref name="sourceLength"/> (the length of the whole
    /// source the bytes come from) and the unread bytes move to its start. Answers the index to write at.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private int Reserve(int n, int sourceLength)
    {
        if (WritePosition + n > Buffer.Length) Grow(n, sourceLength);
        var at = WritePosition;
        WritePosition = at + n;
        return at;
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private void Grow(int n, int sourceLength)
    {
        var blocks = sourceLength / _blockSize;
        if (Size - WritePosition <= sourceLength % _blockSize) blocks++;
        var newLength = Size + (long)_blockSize * blocks;
        var count = Count;
        if (newLength < count + n) newLength = count + n;
        if (newLength > Array.MaxLength) throw new OutOfMemoryException("NetBinaryStream cannot grow beyond the largest array.");
        var bytes = new byte[newLength];
        Buffer.AsSpan(ReadPosition, count).CopyTo(bytes);
        Buffer = bytes;
        ReadPosition = 0;
        WritePosition = count;
    }
}
