using System.Buffers.Binary;
using System.Text;
using QZEngine.Runtime.Utils;

namespace QZEngine.Runtime.Net;

public sealed partial class NetBinaryStream
{
    private static readonly UTF8Encoding s_utf8 = new(encoderShouldEmitUTF8Identifier: false);

    /// <summary>A new array of <paramref name="length"/> unread bytes, consumed; 0 or less gives an empty array.</summary>
    public byte[] Read(int length)
    {
        if (length <= 0) return Array.Empty<byte>();
        AssertHelper.IsTrue(length <= Count);
        var bytes = Buffer.AsSpan(ReadPosition, length).ToArray();
        ReadPosition += length;
        return bytes;
    }

    /// <summary>Copies <paramref name="length"/> unread bytes into <paramref name="destination"/> at <paramref name="destinationIndex"/>, consumed.</summary>
    public void Read(byte[] destination, int destinationIndex, int length)
    {
        if (length <= 0) return;
        ArgumentNullException.ThrowIfNull(destination);
        AssertHelper.IsTrue(length <= Count && destinationIndex >= 0 && destinationIndex + length <= destination.Length);
        Buffer.AsSpan(ReadPosition, length).CopyTo(destination.AsSpan(destinationIndex));
        ReadPosition += length;
    }

    /// <summary>True only when the byte is exactly 1.</summary>
    public bool ReadBool() => ReadByte() == 1;

    public byte ReadByte()
    {
        AssertHelper.IsTrue(Count >= 1);
        return Buffer[ReadPosition++];
    }

    public char ReadChar() => (char)ReadUshort();

    public short ReadShort() => (short)ReadUshort();

    public ushort ReadUshort()
    {
        var span = Take(2);
        return IsBigEndian ? BinaryPrimitives.ReadUInt16BigEndian(span) : BinaryPrimitives.ReadUInt16LittleEndian(span);
    }

    public int ReadInt() => (int)ReadUInt();

    public uint ReadUInt()
    {
        var span = Take(4);
        return IsBigEndian ? BinaryPrimitives.ReadUInt32BigEndian(span) : BinaryPrimitives.ReadUInt32LittleEndian(span);
    }

    public long ReadLong()
    {
        var span = Take(8);
        return IsBigEndian ? BinaryPrimitives.ReadInt64BigEndian(span) : BinaryPrimitives.ReadInt64LittleEndian(span);
    }

    public float ReadFloat()
    {
        var span = Take(4);
        return IsBigEndian ? BinaryPrimitives.ReadSingleBigEndian(span) : BinaryPrimitives.ReadSingleLittleEndian(span);
    }

    public double ReadDouble()
    {
        var span = Take(8);
        return IsBigEndian ? BinaryPrimitives.ReadDoubleBigEndian(span) : BinaryPrimitives.ReadDoubleLittleEndian(span);
    }

    /// <summary>An unsigned 16-bit byte count, then that many bytes as UTF-8. The count stays consumed when the text is incomplete.</summary>
    public string ReadString()
    {
        var length = ReadUshort();
        if (length > Count)
        {
            NetBinaryStreamPool.Logger?.Error("Error Read {0}", NetBinaryStreamPool.IdentityOf(this));
            AssertHelper.IsTrue(false);
        }

        return ReadString(length);
    }

    /// <summary><paramref name="len"/> bytes decoded as UTF-8, no prefix.</summary>
    public string ReadString(int len)
    {
        if (len <= 0) return string.Empty;
        var span = Take(len);
        return s_utf8.GetString(span);
    }

    /// <summary>An unsigned 16-bit element count, then each element as <paramref name="readFunc"/> reads it; none without a function.</summary>
    public List<T>? ReadList<T>(Func<NetBinaryStream, T>? readFunc)
    {
        if (readFunc is null) return null;
        var count = ReadUshort();
        var list = new List<T>(count);
        for (var i = 0; i < count; i++) list.Add(readFunc(this));
        return list;
    }

    public void WriteBool(bool value) => WriteByte(value ? (byte)1 : (byte)0);

    public void WriteByte(byte value)
    {
        var at = Reserve(1, TypedSourceLength);
        Buffer[at] = value;
    }

    public void WriteChar(char value) => WriteUShort(value);

    public void WriteShort(short value) => WriteUShort((ushort)value);

    public void WriteUShort(ushort value)
    {
        var span = Slot(2, TypedSourceLength);
        if (IsBigEndian) BinaryPrimitives.WriteUInt16BigEndian(span, value);
        else BinaryPrimitives.WriteUInt16LittleEndian(span, value);
    }

    public void WriteInt(int value) => WriteUInt((uint)value);

    public void WriteUInt(uint value)
    {
        var span = Slot(4, TypedSourceLength);
        if (IsBigEndian) BinaryPrimitives.WriteUInt32BigEndian(span, value);
        else BinaryPrimitives.WriteUInt32LittleEndian(span, value);
    }

    public void WriteLong(long value) => WriteULong((ulong)value);

    public void WriteULong(ulong value)
    {
        var span = Slot(8, TypedSourceLength);
        if (IsBigEndian) BinaryPrimitives.WriteUInt64BigEndian(span, value);
        else BinaryPrimitives.WriteUInt64LittleEndian(span, value);
    }

    /// <summary>The IEEE 754 bytes, reversed for a big-endian stream.</summary>
    public void WriteFloat(float value)
    {
        var span = Slot(4, IsBigEndian ? TypedSourceLength : 4);
        if (IsBigEndian) BinaryPrimitives.WriteSingleBigEndian(span, value);
        else BinaryPrimitives.WriteSingleLittleEndian(span, value);
    }

    public void WriteDouble(double value)
    {
        var span = Slot(8, TypedSourceLength);
        if (IsBigEndian) BinaryPrimitives.WriteDoubleBigEndian(span, value);
        else BinaryPrimitives.WriteDoubleLittleEndian(span, value);
    }

    /// <summary>
    /// An unsigned 16-bit byte count, then the UTF-8 bytes. A text whose UTF-8 form is over 65535 bytes throws
    /// <see cref="ArgumentException"/> before anything is written: its count would not fit.
    /// </summary>
    public void WriteString(string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        var length = s_utf8.GetByteCount(value);
        if (length > ushort.MaxValue)
            throw new ArgumentException("The UTF-8 form of the text is " + length + " bytes, over the 65535 a 16-bit count holds.", nameof(value));
        WriteUShort((ushort)length);
        if (length == 0) return;
        s_utf8.GetBytes(value, Slot(length, length));
    }

    /// <summary>
    /// An unsigned 16-bit count of UTF-16 units, then the low byte of each unit: for ASCII texts of at most
    /// <see cref="FastStringMaxLength"/> units (other units lose their high byte). A longer text throws
    /// <see cref="ArgumentOutOfRangeException"/> before anything is written.
    /// </summary>
    public void WriteStringFast(string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        if (value.Length > FastStringMaxLength)
            throw new ArgumentOutOfRangeException(nameof(value), value.Length, "WriteStringFast takes at most 128 UTF-16 units.");
        WriteUShort((ushort)value.Length);
        for (var i = 0; i < value.Length; i++) _bytesForFast[i] = (byte)value[i];
        Write(_bytesForFast, 0, value.Length);
    }

    /// <summary>Appends the whole array.</summary>
    public void Write(byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        Write(bytes, 0, bytes.Length);
    }

    /// <summary>Appends <paramref name="length"/> bytes of <paramref name="bytes"/> from <paramref name="sourceIndex"/>.</summary>
    public void Write(byte[] bytes, int sourceIndex, int length)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        if (length <= 0) return;
        AssertHelper.IsTrue(sourceIndex >= 0 && sourceIndex + length <= bytes.Length);
        bytes.AsSpan(sourceIndex, length).CopyTo(Slot(length, bytes.Length));
    }

    /// <summary>Appends <paramref name="length"/> bytes read from the raw address <paramref name="bytes"/>.</summary>
    public unsafe void Write(byte* bytes, int length)
    {
        if (length <= 0) return;
        new ReadOnlySpan<byte>(bytes, length).CopyTo(Slot(length, length));
    }

    /// <summary>Appends the bytes of <paramref name="bytes"/>.</summary>
    public void Write(ReadOnlySpan<byte> bytes)
    {
        if (bytes.IsEmpty) return;
        bytes.CopyTo(Slot(bytes.Length, bytes.Length));
    }

    /// <summary>The low 16 bits of the element count, then each element as <paramref name="writeFunc"/> writes it; nothing without a list or a function.</summary>
    public void WriteList<T>(IList<T>? list, Action<NetBinaryStream, T>? writeFunc)
    {
        if (list is null || writeFunc is null) return;
        WriteUShort((ushort)list.Count);
        for (var i = 0; i < list.Count; i++) writeFunc(this, list[i]);
    }

    /// <summary>The <paramref name="n"/> bytes reserved at the write position, in the buffer as it is after any growth.</summary>
    private Span<byte> Slot(int n, int sourceLength)
    {
        var at = Reserve(n, sourceLength);
        return Buffer.AsSpan(at, n);
    }

    private ReadOnlySpan<byte> Take(int width)
    {
        AssertHelper.IsTrue(Count >= width);
        var span = new ReadOnlySpan<byte>(Buffer, ReadPosition, width);
        ReadPosition += width;
        return span;
    }
}
