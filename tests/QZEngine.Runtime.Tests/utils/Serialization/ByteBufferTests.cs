/*
 * Checks a growable byte buffer with separate read and write positions and a byte order fixed at
 * construction. Writes append at the write position and reads consume from the read position, so
 * values have to be read in the order they were written. Unread bytes survive growth and
 * compaction, which move them to the front of the array. The base class provides the captured Log
 * that the error and warning checks read.
 */
using System.Text;
using QZEngine.Runtime.Meta;
using QZEngine.Runtime.Utils.Serialization;

namespace QZEngine.Runtime.Tests.Utils.Serialization;

public sealed class ByteBufferTests : Services.RuntimeServicesBase
{
    /// <summary>
    /// Copies the unread bytes without moving the read position, so a test can inspect the buffer
    /// and still read from it.
    /// </summary>
    private static byte[] Written(ByteBuffer buffer) => buffer.Buffer.AsSpan(buffer.ReadPosition, buffer.Count).ToArray();

    [Theory]
    [InlineData(true, new byte[] { 0, 0, 0, 1 })]
    [InlineData(false, new byte[] { 1, 0, 0, 0 })]
    public void A_32_bit_value_is_written_in_the_buffer_byte_order_and_read_back(bool bigEndian, byte[] bytes)
    {
        var buffer = new ByteBuffer(bigEndian);
        buffer.WriteInt(1);

        Assert.Equal(bytes, Written(buffer));
        Assert.Equal(1, buffer.ReadInt());
        // The static ToInt takes its flag the other way round: true means little endian, hence the
        // negation.
        Assert.Equal(1, ByteBuffer.ToInt(bytes, 0, !bigEndian));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Every_typed_value_reads_back_as_written(bool bigEndian)
    {
        // Starting with 16 bytes makes the later writes grow the array while unread values are in
        // it.
        var buffer = new ByteBuffer(16, bigEndian);
        buffer.WriteBool(true);
        buffer.WriteByte(200);
        buffer.WriteShort(-12345);
        buffer.WriteUShort(54321);
        buffer.WriteChar('é');
        buffer.WriteInt(int.MinValue);
        buffer.WriteUInt(uint.MaxValue);
        buffer.WriteLong(long.MinValue + 7);
        buffer.WriteULong(ulong.MaxValue - 3);
        buffer.WriteFloat(-3.25f);
        buffer.WriteDouble(System.Math.PI);
        buffer.WriteString("Grüße 世界");
        buffer.Write([9, 8, 7]);
        buffer.Write([1, 2, 3, 4, 5], 1, 3);

        Assert.True(buffer.ReadBool());
        Assert.Equal(200, buffer.ReadByte());
        Assert.Equal(-12345, buffer.ReadShort());
        Assert.Equal(54321, buffer.ReadUshort());
        Assert.Equal('é', buffer.ReadChar());
        Assert.Equal(int.MinValue, buffer.ReadInt());
        Assert.Equal(uint.MaxValue, buffer.ReadUInt());
        Assert.Equal(long.MinValue + 7, buffer.ReadLong());
        // The unsigned value is read back through ReadLong, so the same 64 bits are compared as
        // signed; unchecked lets the constant wrap.
        Assert.Equal(unchecked((long)(ulong.MaxValue - 3)), buffer.ReadLong());
        Assert.Equal(-3.25f, buffer.ReadFloat());
        Assert.Equal(System.Math.PI, buffer.ReadDouble());
        Assert.Equal("Grüße 世界", buffer.ReadString());
        Assert.Equal([9, 8, 7], buffer.Read(3));
        var tail = new byte[5];
        buffer.Read(tail, 1, 3);
        // Offset 1 and count 3 apply on both sides: the write took 2, 3, 4 from its source, and
        // the read leaves the outer two cells untouched.
        Assert.Equal([0, 2, 3, 4, 0], tail);
        Assert.Equal(0, buffer.Count);
    }

    [Fact]
    public void A_big_endian_float_is_its_bytes_reversed()
    {
        var little = new ByteBuffer(false);
        var big = new ByteBuffer(true);
        little.WriteFloat(1.5f);
        big.WriteFloat(1.5f);

        Assert.Equal(Written(little).Reverse(), Written(big));
    }

    [Fact]
    public void A_text_prefix_holds_the_UTF8_byte_count()
    {
        var buffer = new ByteBuffer(false);
        buffer.WriteString("ü世");

        // The prefix is two bytes in the buffer's order: ü takes 2 bytes and 世 takes 3, giving 5,
        // 0. Counting characters would give 2.
        Assert.Equal([5, 0, 0xC3, 0xBC, 0xE4, 0xB8, 0x96], Written(buffer));
    }

    [Fact]
    public void A_text_over_65535_UTF8_bytes_is_refused_and_nothing_is_written()
    {
        var buffer = new ByteBuffer(false);
        buffer.WriteInt(5);
        var before = Written(buffer);

        // 32768 characters of 2 bytes each make 65536, one over the limit, although the character
        // count is well below it. The length check must therefore use bytes and come before
        // anything is written.
        var error = Assert.Throws<ArgumentOutOfRangeException>(() => buffer.WriteString(new string('é', 32768)));

        Assert.Contains("65535", error.Message, StringComparison.Ordinal);
        Assert.Equal(before, Written(buffer));
        buffer.WriteString(new string('a', 65535));
        // Skips the int written at the start, so that the text prefix is next.
        buffer.ReadInt();
        Assert.Equal(65535, buffer.ReadString().Length);
    }

    [Fact]
    public void Writing_past_the_end_grows_by_blocks_of_the_block_size()
    {
        var buffer = new ByteBuffer(4, false);
        buffer.Write(new byte[10]);

        // Ten bytes do not fit in 4, and one block of 1024 is enough, so the size becomes 1028
        // rather than the exact need.
        Assert.Equal(4 + 1024, buffer.Size);
        Assert.Equal(10, buffer.WritePosition);
    }

    [Fact]
    public void Growth_keeps_the_unread_bytes_first()
    {
        var buffer = new ByteBuffer(5, false);
        buffer.Write([1, 2, 3, 4, 5]);
        // Three bytes are consumed while the array is full, so the next write has to make room and
        // may discard just those three.
        buffer.Read(3);

        buffer.WriteByte(6);

        Assert.Equal(0, buffer.ReadPosition);
        Assert.Equal(3, buffer.WritePosition);
        Assert.Equal([4, 5, 6], Written(buffer));
    }

    [Fact]
    public void ResetIndex_compacts_unread_bytes_and_rewinds_an_empty_buffer()
    {
        var buffer = new ByteBuffer(8, false);
        buffer.Write([1, 2, 3, 4]);
        buffer.Read(1);
        buffer.ResetIndex();
        Assert.Equal((0, 3), (buffer.ReadPosition, buffer.WritePosition));
        Assert.Equal([2, 3, 4], Written(buffer));

        buffer.Read(3);
        buffer.ResetIndex();
        Assert.Equal((0, 0), (buffer.ReadPosition, buffer.WritePosition));
    }

    /// <summary>
    /// The read position may move up to the array's length of 8, even beyond the write position of
    /// 2. ResetIndex then has no valid unread range to move, so it reports the state and leaves it
    /// alone.
    /// </summary>
    [Fact]
    public void ResetIndex_with_the_read_position_past_the_write_position_logs_and_changes_nothing()
    {
        var buffer = new ByteBuffer(new byte[8], 0, 2, false);
        buffer.MoveReadPositionTo(5);

        buffer.ResetIndex();

        Assert.Equal((5, 2), (buffer.ReadPosition, buffer.WritePosition));
        Assert.Contains("Read and write position error", Log.Errors);
    }

    [Fact]
    public void A_read_past_the_end_fails_before_moving()
    {
        var buffer = new ByteBuffer([1, 2, 3], false);

        var error = Assert.Throws<Exception>(() => buffer.ReadInt());

        Assert.StartsWith("Assert Failed! ", error.Message, StringComparison.Ordinal);
        Assert.Equal(0, buffer.ReadPosition);
        // Checked before the next two calls, which fail as well and could add errors of their own.
        Assert.Single(Log.Errors);
        Assert.Throws<Exception>(() => buffer.MoveReadPosition(4));
        Assert.Throws<Exception>(() => buffer.MoveWritePositionTo(4));
    }

    [Fact]
    public void Reads_are_bounded_by_the_array_not_by_the_write_position()
    {
        var buffer = new ByteBuffer([7, 2, 0, 0], 0, 1, false);
        buffer.ReadByte();

        // Index 1 lies past the write position but inside the array, so the read succeeds; the
        // byte there is 2, and it reads as false because true is 1.
        Assert.False(buffer.ReadBool());
        // The read position is now 2 and the write position 1, yet Count is reported as 0 instead
        // of -1.
        Assert.Equal(0, buffer.Count);
    }

    [Fact]
    public void FastExpandBuffer_makes_room_at_once_and_logs_the_new_length()
    {
        var buffer = new ByteBuffer(4, false);
        buffer.Write([1, 2, 3]);
        buffer.Read(1);

        buffer.FastExpandBuffer(100);

        // The length grows by the amount asked for, 4 + 100, and the unread bytes move to the
        // front.
        Assert.Equal(104, buffer.Size);
        Assert.Equal([2, 3], Written(buffer));
        Assert.Contains(Log.Lines, l => l.Level == LogLevel.Warning && l.Text == "FastExpandBuffer Size: 104");
        // With 2 bytes in use 102 are free, so a request for 10 changes nothing.
        buffer.FastExpandBuffer(10);
        Assert.Equal(104, buffer.Size);
    }

    [Fact]
    public unsafe void Raw_memory_is_appended_as_is()
    {
        var buffer = new ByteBuffer(false);
        var source = Encoding.ASCII.GetBytes("raw");
        // The array is pinned while the pointer is in use. No length prefix is written, so the
        // text is read back with an explicit count.
        fixed (byte* p = source) buffer.Write(p, source.Length);

        Assert.Equal("raw", buffer.ReadString(3));
    }

    [Fact]
    public void Dispose_drops_the_array_and_tolerates_a_second_call()
    {
        var buffer = new ByteBuffer([1, 2], false);
        buffer.Dispose();
        buffer.Dispose();

        // Size and Count still answer after disposal, reporting zero instead of failing on the
        // dropped array.
        Assert.Equal(0, buffer.Size);
        Assert.Equal(0, buffer.Count);
    }
}
