/*
 * Checks the typed reads and writes of NetBinaryStream, its byte order, growth, bounds and
 * compaction, and the lending of streams by NetBinaryStreamPool. A stream holds one buffer with
 * separate read and write positions, so a test can write values, read them back from the same
 * object and compare both positions. The private Write and Read helpers turn the kind names of the
 * Values table into the matching stream calls. The pool and its logger are static, so the tests
 * that set them put them back in a finally block.
 */
using QZEngine.Runtime.Net;
using QZEngine.Runtime.Tests.TestSupport;

namespace QZEngine.Runtime.Tests.Networking.Stream;

public sealed class NetBinaryStreamTests : DefaultLoggerFixture
{
    /// <summary>
    /// The values sit at the edges of their types. The string of 65535 and the fast string of 128
    /// characters are the longest their writers accept, as the test of texts that do not fit shows
    /// from the other side.
    /// </summary>
    public static TheoryData<string, object> Values => new()
    {
        { "bool", true }, { "bool", false }, { "byte", (byte)0 }, { "byte", byte.MaxValue },
        { "char", '\0' }, { "char", '\uFFFF' }, { "short", short.MinValue }, { "short", short.MaxValue },
        { "ushort", ushort.MaxValue }, { "int", int.MinValue }, { "int", -1 }, { "int", int.MaxValue },
        { "uint", uint.MaxValue }, { "long", long.MinValue }, { "long", long.MaxValue },
        { "ulong", ulong.MaxValue }, { "float", float.NegativeInfinity }, { "float", -0f }, { "float", float.Epsilon },
        { "float", float.NaN }, { "double", double.MaxValue }, { "double", double.NaN }, { "double", -double.Epsilon },
        { "string", "" }, { "string", "héllo, 世界 🎮" }, { "string", new string('x', 65535) },
        { "fast", "" }, { "fast", new string('A', 128) },
    };

    [Theory]
    [MemberData(nameof(Values))]
    public void Every_typed_value_reads_back_as_written_in_both_byte_orders(string kind, object value)
    {
        foreach (var bigEndian in new[] { true, false })
        {
            // A block of 7 bytes is smaller than a long or a double, so the buffer has to grow
            // between and around the values.
            var stream = new NetBinaryStream(bigEndian) { BlockSize = 7 };
            // The marker bytes on both sides show that a read takes exactly the bytes its write
            // produced; one too many or too few would spoil the second marker or the final count.
            stream.WriteByte(0xEE);
            Write(stream, kind, value);
            stream.WriteByte(0xEF);

            Assert.Equal(0xEE, stream.ReadByte());
            Assert.Equal(value, Read(stream, kind));
            Assert.Equal(0xEF, stream.ReadByte());
            Assert.Equal(0, stream.Count);
        }
    }

    [Theory]
    [InlineData(true, new byte[] { 0, 0, 0, 1, 0x12, 0x34, 0x3F, 0x80, 0, 0 })]
    [InlineData(false, new byte[] { 1, 0, 0, 0, 0x34, 0x12, 0, 0, 0x80, 0x3F })]
    public void Multi_byte_values_are_laid_out_in_the_stream_byte_order(bool bigEndian, byte[] expected)
    {
        var stream = new NetBinaryStream(bigEndian);
        stream.WriteInt(1);
        stream.WriteUShort(0x1234);
        stream.WriteFloat(1f);

        // 1f has the bits 0x3F800000, hence 3F 80 00 00 in big-endian order and the reverse in
        // little-endian. Getting DataBuffer also consumes the unread bytes, which is why the next
        // get is empty.
        Assert.Equal(expected, stream.DataBuffer);
        Assert.Empty(stream.DataBuffer);
    }

    /// <summary>
    /// The size is (written / 1024 + 1) * 1024 in whole numbers: 1023 bytes fit one block, while
    /// exactly 1024 already take a second.
    /// </summary>
    [Theory]
    [InlineData(10, 1024)]
    [InlineData(1023, 1024)]
    [InlineData(1024, 2048)]
    [InlineData(1500, 2048)]
    public void An_empty_stream_grows_by_whole_blocks_of_the_source_length(int written, int size)
    {
        var stream = new NetBinaryStream(true);
        stream.Write(new byte[written]);

        Assert.Equal(size, stream.Size);
        Assert.Equal(written, stream.WritePosition);
    }

    [Fact]
    public void Growing_keeps_only_the_unread_bytes_at_the_start()
    {
        var stream = new NetBinaryStream(new byte[] { 1, 2, 3, 4, 5 }, true);
        // Three of five bytes are read, so 4 and 5 are left. The write needs room, moves those two
        // to the start and appends three: the read position is 0 and the write position 2 + 3 = 5.
        stream.MoveReadPosition(3);
        stream.Write(new byte[] { 6, 7, 8 });

        Assert.Equal((0, 5), (stream.ReadPosition, stream.WritePosition));
        Assert.Equal(new byte[] { 4, 5, 6, 7, 8 }, stream.Read(5));
    }

    [Fact]
    public void Texts_that_do_not_fit_their_count_throw_before_anything_is_written()
    {
        var stream = new NetBinaryStream(true);
        stream.WriteByte(9);

        // In UTF-8 'é' takes two bytes, so 32768 of them make 65536, one more than a 16-bit count
        // can hold. The limit is on bytes, not on characters.
        Assert.Throws<ArgumentException>(() => stream.WriteString(new string('é', 32768)));
        Assert.Throws<ArgumentOutOfRangeException>(() => stream.WriteStringFast(new string('a', 129)));

        Assert.Equal(new byte[] { 9 }, stream.DataBuffer);
    }

    [Fact]
    public void Reads_past_the_written_bytes_fail_and_leave_the_positions()
    {
        var stream = new NetBinaryStream(new byte[] { 0, 5, (byte)'a' }, true);
        // Two bytes remain from here, too few for an int of four or a move of three; both must
        // fail with the read position still at 1.
        stream.MoveReadPosition(1);

        Assert.Equal("args is false", Assert.Throws<Exception>(() => stream.ReadInt()).Message);
        Assert.Equal("args is false", Assert.Throws<Exception>(() => stream.MoveReadPosition(3)).Message);
        Assert.Equal(1, stream.ReadPosition);

        // From 0, the first two bytes give a length of 5, but only one byte follows. The length
        // has been consumed when ReadString fails, so the read position ends at 2 and not at 0.
        stream.MoveReadPositionTo(0);
        NetBinaryStreamPool.Logger = LogCapture.Logger("Pool");
        try
        {
            Assert.Throws<Exception>(() => stream.ReadString());
        }
        finally
        {
            NetBinaryStreamPool.Logger = null;
        }

        Assert.Equal(2, stream.ReadPosition);
        Assert.Contains(Logged, l => l.Text.StartsWith("Error Read ", StringComparison.Ordinal));
    }

    [Fact]
    public void Small_rules_of_reading_and_compaction()
    {
        var stream = new NetBinaryStream(new byte[] { 2, 1, 9, 9 }, true);
        // The byte 2 reads as false and 1 as true, so a nonzero byte is not enough for true.
        Assert.False(stream.ReadBool());
        Assert.True(stream.ReadBool());
        // Two bytes are still unread; ResetIndex moves them to the start, which gives positions 0
        // and 2.
        stream.ResetIndex();
        Assert.Equal((0, 2, EState.WriteAhead), (stream.ReadPosition, stream.WritePosition, stream.State));

        stream.MoveWritePositionTo(0);
        stream.MoveReadPositionTo(0);
        // The arguments 3 and -2 lead to read position 3 and write position 3 - 2 = 1. With the
        // read side ahead, Count is 0 and not negative, and ResetIndex leaves the positions as
        // they are.
        stream.SetBuffer(stream.Buffer, 3, -2);
        Assert.Equal((0, EState.ReadAhead), (stream.Count, stream.State));
        stream.ResetIndex();
        Assert.Equal((3, 1), (stream.ReadPosition, stream.WritePosition));

        var list = new NetBinaryStream(true);
        // A null list writes nothing at all, not even a length.
        list.WriteList<int>(null, static (s, v) => s.WriteInt(v));
        Assert.Equal(0, list.Count);
        list.WriteList(new[] { 5, 6 }, static (s, v) => s.WriteInt(v));
        // A null reader returns null without consuming the list, so the next call can still read 5
        // and 6.
        Assert.Null(list.ReadList<int>(null));
        Assert.Equal(new[] { 5, 6 }, list.ReadList(static s => s.ReadInt()));

        Assert.Equal(1315u, NetBinaryStream.Hash(new byte[] { 1, 2 }));
        Assert.Equal(0u, NetBinaryStream.Hash(Array.Empty<byte>()));
        // On a little-endian machine the bytes of 1 are reversed to 01 00 00 00, which is 2^24 =
        // 16777216. Reversing twice, as in the next line, restores the value.
        Assert.Equal(16777216, Converter.GetBigEndian(1));
        Assert.Equal(1.5, Converter.GetBigEndian(Converter.GetBigEndian(1.5)));
    }

    [Fact]
    public void The_pool_lends_a_returned_stream_again_with_its_grown_buffer_and_refuses_a_second_return()
    {
        // Empties the static pool, so the counts below cover only the streams of this test.
        NetBinaryStreamPool.Release();
        NetBinaryStreamPool.Logger = LogCapture.Logger("Pool");
        try
        {
            var stream = NetBinaryStreamPool.Get(65536, true);
            // One byte over the block of 65536 makes the buffer grow to two blocks, 131072, the
            // size the stream must still have when it is lent again.
            stream.Write(new byte[65537]);
            stream.Recycle();
            stream.Recycle();
            var again = NetBinaryStreamPool.Get(65536, true);
            // If the second Recycle had been accepted, the pool would hold the stream twice and
            // this call would hand out the same object again.
            var other = NetBinaryStreamPool.Get(65536, true);

            Assert.Same(stream, again);
            Assert.NotSame(stream, other);
            Assert.Equal((131072, 0, 0), (again.Size, again.ReadPosition, again.WritePosition));
            NetBinaryStreamPool.Stats(out var count, out var total);
            // Both streams are lent at this point, so Stats covers lent streams too: two of them,
            // with their buffer sizes added up.
            Assert.Equal((2, 131072ul + 65536ul), (count, total));
            Assert.Contains(Logged, l => l.Text == "Recycle buffer is not from pool");

            // Neither return may enter the pool: this stream was never lent by it, and the one
            // below was lent before Release made the pool forget it.
            new NetBinaryStream(8, true).Recycle();
            NetBinaryStreamPool.Release();
            again.Recycle();
            NetBinaryStreamPool.Stats(out count, out _);
            Assert.Equal(0, count);
        }
        finally
        {
            NetBinaryStreamPool.Logger = null;
            NetBinaryStreamPool.Release();
        }
    }

    private static void Write(NetBinaryStream s, string kind, object v)
    {
        switch (kind)
        {
            case "bool": s.WriteBool((bool)v); break;
            case "byte": s.WriteByte((byte)v); break;
            case "char": s.WriteChar((char)v); break;
            case "short": s.WriteShort((short)v); break;
            case "ushort": s.WriteUShort((ushort)v); break;
            case "int": s.WriteInt((int)v); break;
            case "uint": s.WriteUInt((uint)v); break;
            case "long": s.WriteLong((long)v); break;
            case "ulong": s.WriteULong((ulong)v); break;
            case "float": s.WriteFloat((float)v); break;
            case "double": s.WriteDouble((double)v); break;
            case "string": s.WriteString((string)v); break;
            case "fast": s.WriteStringFast((string)v); break;
        }
    }

    /// <summary>
    /// The arms share no common type, so each result is boxed with its own type, which the
    /// comparison with the boxed input needs. A ulong is read as a long and cast back with the same
    /// bits, and both string writers are read by ReadString.
    /// </summary>
    private static object Read(NetBinaryStream s, string kind) => kind switch
    {
        "bool" => s.ReadBool(),
        "byte" => s.ReadByte(),
        "char" => s.ReadChar(),
        "short" => s.ReadShort(),
        "ushort" => s.ReadUshort(),
        "int" => s.ReadInt(),
        "uint" => s.ReadUInt(),
        "long" => s.ReadLong(),
        "ulong" => (ulong)s.ReadLong(),
        "float" => s.ReadFloat(),
        "double" => s.ReadDouble(),
        _ => s.ReadString(),
    };
}
