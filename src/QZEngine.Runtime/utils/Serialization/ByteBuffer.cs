using System.Buffers.Binary;
using System.Diagnostics.CodeAnalysis;
using System.Text;
using QZEngine.Runtime.Meta;
using QZEngine.Runtime.Services;

namespace QZEngine.Runtime.Utils.Serialization;

/// <summary>
/// A growable byte buffer with separate read and write positions and a byte order for multi-byte values chosen at
/// construction. Reads are bounded by the array (not by the write position) and fail through
/// <c>Debugger.Assert</c> before touching a byte; writes grow the array by
/// <see cref="BlockSize"/> steps, moving the unread bytes to the front. Not synchronised: one thread at a time.
/// </summary>
public sealed class ByteBuffer : IDisposable
{
    /// <summary>The length of the scratch a single value is assembled in; the growth step of single-value writes follows it.</summary>
    private const int ScratchLength = 8;

    private const string ReadPastEnd = "ByteBuffer: read past the end of the buffer";
    private const string PositionOutOfRange = "ByteBuffer: position outside the buffer";

    public ByteBuffer(bool isBigEndian)
    {
        IsBigEndian = isBigEndian;
        Buffer = [];
    }

    public ByteBuffer(int size, bool isBigEndian)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(size);
        IsBigEndian = isBigEndian;
        Buffer = new byte[size];
    }

    /// <summary>Wraps <paramref name="buffer"/> without copying; the write position is at its end.</summary>
    public ByteBuffer(byte[] buffer, bool isBigEndian)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        IsBigEndian = isBigEndian;
        Buffer = buffer;
        WritePosition = buffer.Length;
    }

    /// <summary>Wraps <paramref name="buffer"/> without copying, reading from <paramref name="start"/> up to <paramref name="start"/> + <paramref name="length"/>.</summary>
    public ByteBuffer(byte[] buffer, int start, int length, bool isBigEndian)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        Debugger.Assert(start >= 0 && start <= buffer.Length && length >= 0 && length <= buffer.Length - start, PositionOutOfRange);
        IsBigEndian = isBigEndian;
        Buffer = buffer;
        ReadPosition = start;
        WritePosition = start + length;
    }

    /// <summary>Byte order of the multi-byte reads and writes.</summary>
    public bool IsBigEndian { get; }

    /// <summary>A free slot for the owner.</summary>
    public object? UserData { get; set; }

    /// <summary>The storage; replaced only by the buffer itself and by <see cref="SetBuffer"/>.</summary>
    public byte[] Buffer { get; private set; }

    /// <summary>Growth step of the writes, 1024 by default; must be positive.</summary>
    public int BlockSize { get; set; } = 1024;

    /// <summary>Index of the next byte to read.</summary>
    public int ReadPosition { get; private set; }

    /// <summary>Index of the next byte to write.</summary>
    public int WritePosition { get; private set; }

    /// <summary>The length of <see cref="Buffer"/>.</summary>
    public int Size => Buffer.Length;

    /// <summary>The unread bytes: max(<see cref="WritePosition"/> − <see cref="ReadPosition"/>, 0).</summary>
    public int Count => WritePosition > ReadPosition ? WritePosition - ReadPosition : 0;

    /// <summary>Replaces the array and sets the positions to <paramref name="start"/> and <paramref name="start"/> + <paramref name="length"/>, unchecked.</summary>
    public void SetBuffer(byte[] buffer, int start, int length)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        Buffer = buffer;
        ReadPosition = start;
        WritePosition = start + length;
    }

    public void MoveReadPosition(int length)
    {
        CheckPosition((long)ReadPosition + length);
        ReadPosition += length;
    }

    public void MoveWritePosition(int length)
    {
        CheckPosition((long)WritePosition + length);
        WritePosition += length;
    }

    public void MoveReadPositionTo(int index)
    {
        CheckPosition(index);
        ReadPosition = index;
    }

    public void MoveWritePositionTo(int index)
    {
        CheckPosition(index);
        WritePosition = index;
    }

    public void ResetPosition()
    {
        ReadPosition = 0;
        WritePosition = 0;
    }

    /// <summary>
    /// Moves the unread bytes to the start of the array. Both positions become 0 when nothing is unread; a read
    /// position past the write position is logged on the "Default" logger and left as it is.
    /// </summary>
    public void ResetIndex()
    {
        var count = WritePosition - ReadPosition;
        if (count < 0)
        {
            QZServices.Get<IQZLogger>(LoggerKeys.Default)?.Error("Read and write position error");
            return;
        }

        if (count == 0)
        {
            ResetPosition();
            return;
        }

        if (ReadPosition == 0) return;
        Array.Copy(Buffer, ReadPosition, Buffer, 0, count);
        ReadPosition = 0;
        WritePosition = count;
    }

    /// <summary>Makes room for <paramref name="size"/> more bytes at once, moving the unread bytes to the front; logs the new length.</summary>
    public void FastExpandBuffer(int size)
    {
        if ((long)WritePosition + size <= Buffer.Length) return;
        var grown = new byte[Buffer.Length + size];
        MoveUnreadInto(grown);
        QZServices.GetRequired<IQZLogger>(LoggerKeys.Default).Warning("FastExpandBuffer Size: {0}", grown.Length);
    }

    /// <summary>Drops the array; the buffer is then empty.</summary>
    public void Dispose()
    {
        Buffer = [];
        ReadPosition = 0;
        WritePosition = 0;
    }

    public bool ReadBool() => ReadByte() == 1;

    public byte ReadByte()
    {
        CheckRead(1);
        return Buffer[ReadPosition++];
    }

    public short ReadShort()
    {
        var span = ReadSpan(2);
        return IsBigEndian ? BinaryPrimitives.ReadInt16BigEndian(span) : BinaryPrimitives.ReadInt16LittleEndian(span);
    }

    public ushort ReadUshort()
    {
        var span = ReadSpan(2);
        return IsBigEndian ? BinaryPrimitives.ReadUInt16BigEndian(span) : BinaryPrimitives.ReadUInt16LittleEndian(span);
    }

    public char ReadChar() => (char)ReadUshort();

    public int ReadInt()
    {
        var span = ReadSpan(4);
        return IsBigEndian ? BinaryPrimitives.ReadInt32BigEndian(span) : BinaryPrimitives.ReadInt32LittleEndian(span);
    }

    public uint ReadUInt()
    {
        var span = ReadSpan(4);
        return IsBigEndian ? BinaryPrimitives.ReadUInt32BigEndian(span) : BinaryPrimitives.ReadUInt32LittleEndian(span);
    }

    public long ReadLong()
    {
        var span = ReadSpan(8);
        return IsBigEndian ? BinaryPrimitives.ReadInt64BigEndian(span) : BinaryPrimitives.ReadInt64LittleEndian(span);
    }

    public float ReadFloat()
    {
        var span = ReadSpan(4);
        return IsBigEndian ? BinaryPrimitives.ReadSingleBigEndian(span) : BinaryPrimitives.ReadSingleLittleEndian(span);
    }

    public double ReadDouble()
    {
        var span = ReadSpan(8);
        return IsBigEndian ? BinaryPrimitives.ReadDoubleBigEndian(span) : BinaryPrimitives.ReadDoubleLittleEndian(span);
    }

    /// <summary>A text of an unsigned 16-bit UTF-8 byte count in the buffer's byte order followed by that many bytes.</summary>
    public string ReadString() => ReadString(ReadUshort());

    /// <summary><paramref name="len"/> bytes decoded as UTF-8.</summary>
    public string ReadString(int len)
    {
        if (len <= 0) return string.Empty;
        return Encoding.UTF8.GetString(ReadSpan(len));
    }

    /// <summary>A new array of the next <paramref name="length"/> bytes; empty for 0 or less.</summary>
    public byte[] Read(int length)
    {
        if (length <= 0) return [];
        return ReadSpan(length).ToArray();
    }

    /// <summary>Copies the next <paramref name="length"/> bytes into <paramref name="destinationArray"/>; nothing for a length below 1.</summary>
    public void Read(byte[] destinationArray, int destinationIndex, int length)
    {
        ArgumentNullException.ThrowIfNull(destinationArray);
        if (length < 1) return;
        Debugger.Assert(destinationIndex >= 0 && length <= destinationArray.Length - destinationIndex, PositionOutOfRange);
        ReadSpan(length).CopyTo(destinationArray.AsSpan(destinationIndex, length));
    }

    public void WriteBool(bool value) => WriteByte(value ? (byte)1 : (byte)0);

    public void WriteByte(byte value)
    {
        Reserve(1, ScratchLength)[0] = value;
    }

    public void WriteShort(short value)
    {
        var span = Reserve(2, ScratchLength);
        if (IsBigEndian) BinaryPrimitives.WriteInt16BigEndian(span, value);
        else BinaryPrimitives.WriteInt16LittleEndian(span, value);
    }

    public void WriteUShort(ushort value)
    {
        var span = Reserve(2, ScratchLength);
        if (IsBigEndian) BinaryPrimitives.WriteUInt16BigEndian(span, value);
        else BinaryPrimitives.WriteUInt16LittleEndian(span, value);
    }

    public void WriteChar(char value) => WriteUShort(value);

    public void WriteInt(int value)
    {
        var span = Reserve(4, ScratchLength);
        if (IsBigEndian) BinaryPrimitives.WriteInt32BigEndian(span, value);
        else BinaryPrimitives.WriteInt32LittleEndian(span, value);
    }

    public void WriteUInt(uint value)
    {
        var span = Reserve(4, ScratchLength);
        if (IsBigEndian) BinaryPrimitives.WriteUInt32BigEndian(span, value);
        else BinaryPrimitives.WriteUInt32LittleEndian(span, value);
    }

    public void WriteLong(long value)
    {
        var span = Reserve(8, ScratchLength);
        if (IsBigEndian) BinaryPrimitives.WriteInt64BigEndian(span, value);
        else BinaryPrimitives.WriteInt64LittleEndian(span, value);
    }

    public void WriteULong(ulong value)
    {
        var span = Reserve(8, ScratchLength);
        if (IsBigEndian) BinaryPrimitives.WriteUInt64BigEndian(span, value);
        else BinaryPrimitives.WriteUInt64LittleEndian(span, value);
    }

    public void WriteFloat(float value)
    {
        var span = Reserve(4, ScratchLength);
        if (IsBigEndian) BinaryPrimitives.WriteSingleBigEndian(span, value);
        else BinaryPrimitives.WriteSingleLittleEndian(span, value);
    }

    public void WriteDouble(double value)
    {
        var span = Reserve(8, ScratchLength);
        if (IsBigEndian) BinaryPrimitives.WriteDoubleBigEndian(span, value);
        else BinaryPrimitives.WriteDoubleLittleEndian(span, value);
    }

    /// <summary>
    /// The UTF-8 byte count of <paramref name="value"/> as an unsigned 16-bit prefix in the buffer's byte order,
    /// then the bytes. A text of more than 65535 UTF-8 bytes does not fit the prefix: it is refused with an
    /// <see cref="ArgumentOutOfRangeException"/> and nothing is written.
    /// </summary>
    public void WriteString(string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        var byteCount = Encoding.UTF8.GetByteCount(value);
        if (byteCount > ushort.MaxValue) ThrowTextTooLong(byteCount);
        WriteUShort((ushort)byteCount);
        if (byteCount == 0) return;
        Encoding.UTF8.GetBytes(value, Reserve(byteCount, byteCount));
    }

    public void Write(byte[] sourceArray)
    {
        ArgumentNullException.ThrowIfNull(sourceArray);
        sourceArray.AsSpan().CopyTo(Reserve(sourceArray.Length, sourceArray.Length));
    }

    public void Write(byte[] sourceArray, int sourceIndex, int length)
    {
        ArgumentNullException.ThrowIfNull(sourceArray);
        if (length <= 0) return;
        Debugger.Assert(sourceIndex >= 0 && length <= sourceArray.Length - sourceIndex, PositionOutOfRange);
        sourceArray.AsSpan(sourceIndex, length).CopyTo(Reserve(length, sourceArray.Length));
    }

    /// <summary>Appends <paramref name="sourceLength"/> bytes from a raw memory address.</summary>
    public unsafe void Write(byte* source, int sourceLength)
    {
        if (sourceLength <= 0) return;
        if (source is null) throw new ArgumentNullException(nameof(source));
        new ReadOnlySpan<byte>(source, sourceLength).CopyTo(Reserve(sourceLength, sourceLength));
    }

    /// <summary>The 32-bit value of the four bytes at <paramref name="startIndex"/>, little-endian or big-endian.</summary>
    public static int ToInt(byte[] bytes, int startIndex, bool isLittleEndian)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        var span = bytes.AsSpan(startIndex, 4);
        return isLittleEndian ? BinaryPrimitives.ReadInt32LittleEndian(span) : BinaryPrimitives.ReadInt32BigEndian(span);
    }

    private ReadOnlySpan<byte> ReadSpan(int size)
    {
        CheckRead(size);
        var span = new ReadOnlySpan<byte>(Buffer, ReadPosition, size);
        ReadPosition += size;
        return span;
    }

    private void CheckRead(int size) =>
        Debugger.Assert(ReadPosition >= 0 && (long)ReadPosition + size <= Buffer.Length, ReadPastEnd);

    private void CheckPosition(long position) =>
        Debugger.Assert(position >= 0 && position <= Buffer.Length, PositionOutOfRange);

    /// <summary>
    /// The <paramref name="count"/> bytes at the write position, growing the array first when they do not fit;
    /// the write position moves past them. <paramref name="sourceLength"/> is the length of the source the bytes
    /// come from, which sets the growth: whole blocks of it, plus one when the room left is short of the remainder.
    /// </summary>
    private Span<byte> Reserve(int count, int sourceLength)
    {
        if ((long)WritePosition + count > Buffer.Length)
        {
            var blockSize = BlockSize;
            if (blockSize <= 0) ThrowBadBlockSize(blockSize);
            var blocks = sourceLength / blockSize;
            if (Buffer.Length - WritePosition - 1 < sourceLength % blockSize) blocks++;
            MoveUnreadInto(new byte[Buffer.Length + (long)blocks * blockSize]);
        }

        var span = new Span<byte>(Buffer, WritePosition, count);
        WritePosition += count;
        return span;
    }

    private void MoveUnreadInto(byte[] grown)
    {
        var unread = Count;
        if (unread > 0) Array.Copy(Buffer, ReadPosition, grown, 0, unread);
        Buffer = grown;
        ReadPosition = 0;
        WritePosition = unread;
    }

    [DoesNotReturn]
    private static void ThrowTextTooLong(int byteCount) =>
        throw new ArgumentOutOfRangeException("value", byteCount,
            "WriteString takes at most 65535 UTF-8 bytes, the range of its 16-bit length prefix.");

    [DoesNotReturn]
    private static void ThrowBadBlockSize(int blockSize) =>
        throw new InvalidOperationException("ByteBuffer.BlockSize must be positive, not " + blockSize + ".");
}
