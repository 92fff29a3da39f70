/*
 * Checks WyHash64 in its byte, text, incremental, stream, file handle and chained span forms,
 * against fixed values and the slow WyHashReference. The byte form runs one core pass over the
 * whole input. The chained form runs a pass per 65536-byte block, feeding each result in as the
 * next seed, and mixes in the total length at the end. The two therefore agree from 1 to 65536
 * bytes and part ways outside that range. TrickleStream supplies short reads, and HashFile wraps
 * the stream form for files on disk.
 */
using System.Text;
using QZEngine.Runtime.Tests.TestSupport;
using WyHash;

namespace QZEngine.Runtime.Tests.Utils.Hash;

public sealed class WyHash64Tests
{
    private const ulong EmptyBytes = 17969918002310452037;

    [Fact]
    public void Byte_form_matches_the_published_vectors()
    {
        Assert.Equal(EmptyBytes, WyHash64.ComputeHash64(Array.Empty<byte>()));
        Assert.Equal(16418733726611267054UL, WyHash64.ComputeHash64("abc"u8.ToArray()));
        Assert.Equal(14560999523752978820UL, WyHash64.ComputeHash64(new byte[65537]));
    }

    [Fact]
    public void Text_form_hashes_utf16_code_units_low_byte_first()
    {
        Assert.Equal(3173178352383971625UL, WyHash64.ComputeHash64("abc"));
        // The three characters become six bytes, each ASCII code followed by a zero, so the result
        // differs from hashing the three bytes of "abc"u8.
        Assert.Equal(3173178352383971625UL, WyHash64.ComputeHash64(new byte[] { 0x61, 0, 0x62, 0, 0x63, 0 }));
        Assert.Equal(EmptyBytes, WyHash64.ComputeHash64(""));
        // A null string hashes like an empty one, whereas a null byte array throws.
        Assert.Equal(EmptyBytes, WyHash64.ComputeHash64((string?)null));

        // The sample mixes ASCII, other single-unit characters and a surrogate pair, so text of
        // one and two code units per character is covered.
        const string text = "bundles/ui_main@1 \u00e9\u4e2d\U0001F600";
        Assert.Equal(WyHash64.ComputeHash64(Encoding.Unicode.GetBytes(text)), WyHash64.ComputeHash64(text));
        Assert.Equal(WyHash64.ComputeHash64(text), WyHash64.ComputeHash64(text.AsSpan()));
    }

    /// <summary>
    /// The code path depends on the tail left after the 32-byte rounds and changes after 8, 16 and
    /// 24 bytes. The list holds each length up to 16, then values around those borders with zero,
    /// one or more full rounds before them.
    /// </summary>
    public static TheoryData<int> Lengths()
    {
        var data = new TheoryData<int>();
        for (var n = 0; n <= 16; n++) data.Add(n);
        foreach (var n in new[] { 17, 23, 24, 25, 31, 32, 33, 40, 48, 56, 63, 64, 65, 95, 96, 97, 1000 }) data.Add(n);
        return data;
    }

    [Theory]
    [MemberData(nameof(Lengths))]
    public void Every_tail_length_matches_the_bytewise_reference(int length)
    {
        var bytes = WyHashReference.RandomBytes(length, seed: length);
        Assert.Equal(WyHashReference.Bytes(bytes), WyHash64.ComputeHash64(bytes));
        Assert.Equal(WyHashReference.Bytes(bytes, 12345), WyHash64.ComputeHash64(bytes, 12345));
        // The same bytes at an odd offset inside a larger buffer: loads are unaligned and bounded by the span.
        var padded = new byte[length + 9];
        bytes.CopyTo(padded, 3);
        Assert.Equal(WyHashReference.Bytes(bytes), WyHash64.ComputeHash64(padded.AsSpan(3, length)));
    }

    [Theory]
    [MemberData(nameof(Lengths))]
    public void Every_byte_of_the_input_changes_the_hash(int length)
    {
        var bytes = WyHashReference.RandomBytes(length, seed: 1000 + length);
        var original = WyHash64.ComputeHash64(bytes);
        for (var i = 0; i < length; i++)
        {
            // Flips the lowest bit of one byte; the same XOR below restores it, so each pass
            // differs from the original in a single byte. Length 0 has no byte to flip.
            bytes[i] ^= 0x01;
            Assert.NotEqual(original, WyHash64.ComputeHash64(bytes));
            bytes[i] ^= 0x01;
        }
    }

    [Fact]
    public void Missing_array_is_an_error()
    {
        // The cast picks the array overload, since a bare null would also fit the string one.
        Assert.Throws<ArgumentNullException>(() => WyHash64.ComputeHash64((byte[])null!));
    }

    [Fact]
    public void Incremental_object_in_one_call_equals_the_byte_form()
    {
        var bytes = WyHashReference.RandomBytes(777, seed: 7);
        using var hash = WyHash64.Create();
        var digest = hash.ComputeHash(bytes);
        // The digest is the 64-bit result as eight bytes in the machine's own order, and HashSize
        // counts bits.
        Assert.Equal(BitConverter.GetBytes(WyHash64.ComputeHash64(bytes)), digest);
        Assert.Equal(64, hash.HashSize);
    }

    [Fact]
    public void Incremental_object_in_two_calls_gives_the_chained_value()
    {
        var a = WyHashReference.RandomBytes(40, seed: 1);
        var b = WyHashReference.RandomBytes(13, seed: 2);
        using var hash = new WyHash64();
        // No output buffer is given because the call is needed only for its effect on the hash
        // state.
        hash.TransformBlock(a, 0, a.Length, null, 0);
        hash.TransformFinalBlock(b, 0, b.Length);

        // Each call is a core pass of its own, seeded with the previous result, and the finish
        // uses the total length 40 + 13 = 53. Since the first pass closes its own 8-byte tail
        // after one 32-byte round, the value differs from hashing the 53 bytes at once.
        var chained = WyHash64.HashFinal(WyHash64.WyHashCore(b, WyHash64.WyHashCore(a)), 53);
        Assert.Equal(BitConverter.GetBytes(chained), hash.Hash);
        Assert.NotEqual(WyHash64.ComputeHash64([.. a, .. b]), chained);
    }

    [Fact]
    public void File_form_matches_the_published_vectors()
    {
        using var temp = new TempFolder();
        // An empty file has no block, so the seed stays 0 and the final multiplication gives 0.
        // The byte form still runs its core pass on empty input and gives EmptyBytes instead.
        Assert.Equal(0UL, HashFile(temp.Write("empty", Array.Empty<byte>())));
        Assert.Equal(16418733726611267054UL, HashFile(temp.Write("abc", "abc"u8.ToArray())));
        // One byte past a block forces a second pass, so this differs from the byte form's value
        // for the same zeros.
        Assert.Equal(465384488628723626UL, HashFile(temp.Write("zeros", new byte[65537])));
        Assert.Equal(0UL, WyHash64.ComputeChainedHash64([]));
        Assert.Equal(16418733726611267054UL, WyHash64.ComputeChainedHash64("abc"u8));
        Assert.Equal(465384488628723626UL, WyHash64.ComputeChainedHash64(new byte[65537]));
    }

    /// <summary>
    /// Length 0 is left out because the two forms disagree there.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(31)]
    [InlineData(65535)]
    [InlineData(65536)]
    public void File_of_at_most_one_block_hashes_like_its_bytes(int length)
    {
        using var temp = new TempFolder();
        var bytes = WyHashReference.RandomBytes(length, seed: length);
        Assert.Equal(WyHash64.ComputeHash64(bytes), HashFile(temp.Write("f", bytes)));
    }

    /// <summary>
    /// The lengths end exactly on a block, one byte past it or partway through, and also sit at,
    /// just over and well beyond the 16-block run of the handle form.
    /// </summary>
    [Theory]
    [InlineData(65537)]
    [InlineData(3 * 65536)]
    [InlineData(16 * 65536)]
    [InlineData(16 * 65536 + 1)]
    [InlineData(32 * 65536)]
    [InlineData(40 * 65536 + 4321)]
    public void Multi_block_file_chains_its_blocks(int length)
    {
        using var temp = new TempFolder();
        var bytes = WyHashReference.RandomBytes(length, seed: length);
        var path = temp.Write("f", bytes);
        var expected = WyHashReference.Chained(bytes);

        Assert.Equal(expected, HashFile(path));
        using var handle = File.OpenHandle(path);
        Assert.Equal(expected, WyHash64.ComputeHash64(handle));
        // A stream that trickles its bytes in short reads still hashes in whole blocks.
        using var trickle = new TrickleStream(bytes, maxRead: 1000);
        Assert.Equal(expected, WyHash64.ComputeHash64(trickle));
        Assert.Equal(expected, WyHash64.ComputeChainedHash64(bytes));
    }

    [Fact]
    public void File_form_leaves_the_stream_open()
    {
        using var stream = new MemoryStream("abc"u8.ToArray());
        WyHash64.ComputeHash64(stream);
        Assert.True(stream.CanRead);
        // Position 3 shows that the stream was read to its end and not rewound.
        Assert.Equal(3, stream.Position);
    }

    [Fact]
    public void Overlapping_file_hashes_on_pool_threads_give_their_own_results()
    {
        using var temp = new TempFolder();
        var paths = new string[8];
        var expected = new ulong[8];
        // Every file has its own length and content, so a result mixed up between threads shows as
        // a mismatch.
        for (var i = 0; i < paths.Length; i++)
        {
            // Past one run of the handle form (16 blocks), so its read-ahead readers overlap on a busy pool.
            var bytes = WyHashReference.RandomBytes(25 * 65536 + i * 1111, seed: 50 + i);
            paths[i] = temp.Write("f" + i, bytes);
            expected[i] = WyHashReference.Chained(bytes);
        }

        var wrong = 0;
        // The 64 passes go round the 8 files, so each is hashed by 8 passes in both forms. Workers
        // share the counter, hence the interlocked increment.
        Parallel.For(0, 64, new ParallelOptions { MaxDegreeOfParallelism = 16 }, k =>
        {
            var i = k % paths.Length;
            if (HashFile(paths[i]) != expected[i]) Interlocked.Increment(ref wrong);
            using var handle = File.OpenHandle(paths[i]);
            if (WyHash64.ComputeHash64(handle) != expected[i]) Interlocked.Increment(ref wrong);
        });
        Assert.Equal(0, wrong);
    }

    private static ulong HashFile(string path)
    {
        // The hash leaves its stream open, so the stream is disposed here.
        using var stream = File.OpenRead(path);
        return WyHash64.ComputeHash64(stream);
    }

    /// <summary>A non-seekable stream that answers at most <c>maxRead</c> bytes per read.</summary>
    private sealed class TrickleStream(byte[] data, int maxRead) : Stream
    {
        private int _position;

        public override bool CanRead => true;
        public override bool CanSeek => false;
        public override bool CanWrite => false;
        public override long Length => throw new NotSupportedException();
        public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }
        public override void Flush() { }
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();

        public override int Read(byte[] buffer, int offset, int count) => Read(buffer.AsSpan(offset, count));

        public override int Read(Span<byte> buffer)
        {
            // At the end of the data this comes to 0, which signals the end of the stream. With
            // maxRead 1000, one 65536-byte block takes at least 66 reads.
            var n = System.Math.Min(System.Math.Min(maxRead, buffer.Length), data.Length - _position);
            data.AsSpan(_position, n).CopyTo(buffer);
            _position += n;
            return n;
        }
    }
}
