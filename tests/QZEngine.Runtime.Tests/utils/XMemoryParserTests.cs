/*
 * Checks XMemoryParser, a typed view that reads structs straight out of a byte array or a caller's
 * memory. Records builds the raw bytes by hand, so the view is compared with a layout written
 * independently of the struct. The array form pins its source and must be disposed; the pointer
 * form has no source array.
 */
using System.Runtime.InteropServices;
using QZEngine.Runtime.Tests.TestSupport;
using QZEngine.Runtime.Utils;

namespace QZEngine.Runtime.Tests.Utils;

public sealed class XMemoryParserTests : DefaultLoggerFixture
{
    /// <summary>
    /// Pack = 1 makes the record 4 + 2 + 1 = 7 bytes with no trailing padding, which is the stride
    /// Records uses.
    /// </summary>
    [StructLayout(LayoutKind.Sequential, Pack = 1)]
    private struct Record
    {
        public int Id;
        public short Level;
        public byte Flag;
    }

    private static byte[] Records(params (int Id, short Level, byte Flag)[] records)
    {
        var bytes = new byte[records.Length * 7];
        for (var i = 0; i < records.Length; i++)
        {
            BitConverter.TryWriteBytes(bytes.AsSpan(i * 7), records[i].Id);
            BitConverter.TryWriteBytes(bytes.AsSpan(i * 7 + 4), records[i].Level);
            bytes[i * 7 + 6] = records[i].Flag;
        }
        return bytes;
    }

    [Fact]
    public void Reads_records_by_their_declared_layout()
    {
        using var view = new XMemoryParser<Record>(Records((1, 10, 1), (-2, 300, 0)), 2);

        Assert.Equal(2, view.MaxCount);
        Assert.Equal((1, (short)10, (byte)1), (view[0].Id, view[0].Level, view[0].Flag));
        Assert.Equal((-2, (short)300, (byte)0), (view[1].Id, view[1].Level, view[1].Flag));
        Assert.True(view.SourceBytesHandle.IsAllocated);
    }

    /// <summary>
    /// With two records the valid indexes are 0 and 1, so these are the nearest values outside.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(2)]
    public void An_index_outside_the_block_fails_the_assertion(int index)
    {
        using var view = new XMemoryParser<Record>(Records((1, 1, 1), (2, 2, 2)), 2);

        Assert.Throws<Exception>(() => view[index]);
    }

    [Fact]
    public void A_count_beyond_the_array_is_refused()
    {
        // Two records need 14 bytes, one more than the array has.
        Assert.Throws<ArgumentOutOfRangeException>(() => new XMemoryParser<Record>(new byte[13], 2));
    }

    [Fact]
    public void Dispose_releases_the_pin_and_empties_the_view_and_tolerates_a_second_call()
    {
        var view = new XMemoryParser<int>(new byte[8], 2);
        var handle = view.SourceBytesHandle;

        view.Dispose();
        view.Dispose();

        Assert.False(view.SourceBytesHandle.IsAllocated);
        Assert.Equal(0, view.MaxCount);
        // With MaxCount at 0 even index 0 is out of range, so the released memory is not read.
        Assert.Throws<Exception>(() => view[0]);
        _ = handle;
    }

    [Fact]
    public unsafe void A_view_over_caller_memory_reads_it_in_place()
    {
        // Stack memory is not moved by the collector, so it needs no pin, but it lives only until
        // this method returns.
        var values = stackalloc long[] { 5, long.MinValue };
        using var view = new XMemoryParser<long>((IntPtr)values, 2);

        Assert.Null(view.SourceBytes);
        Assert.Equal(long.MinValue, view[1]);
        // Writing after the view was built shows that it reads the caller's memory and holds no
        // copy.
        values[0] = 9;
        Assert.Equal(9, view[0]);
    }
}
