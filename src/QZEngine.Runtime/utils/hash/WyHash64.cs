using System.Buffers;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Security.Cryptography;
using Microsoft.Win32.SafeHandles;
using static WyHash.WyCore;

namespace WyHash;

/// <summary>
/// The 64-bit wyhash (six primes, 32-byte steps, final mix with the byte length) of bytes, text and files.
/// The static forms are pure and thread-safe; an instance is an incremental hash whose every
/// <c>HashCore</c> call chains through the core, and belongs to one user at a time.
/// </summary>
public sealed partial class WyHash64 : HashAlgorithm
{
#pragma warning disable IDE1006 // Names kept as the runtime's contract with game code spells them.
    /// <summary>The block size of the chained file form.</summary>
    public const int bufferSize = 65536;
#pragma warning restore IDE1006

    // Files are read in runs of whole blocks; the block borders stay at multiples of bufferSize.
    private const int ReadRunSize = 16 * bufferSize;

#pragma warning disable IDE1006 // Names kept as the runtime's contract with game code spells them.
    private ulong seed;
    private ulong length;
#pragma warning restore IDE1006

    public WyHash64() : this(0) { }

    public WyHash64(ulong seed)
    {
        HashSizeValue = 64;
        this.seed = seed;
    }

    public static new WyHash64 Create() => new();

    public static WyHash64 Create(ulong seed) => new(seed);

    /// <summary>Sets the running seed and the byte count to 0.</summary>
    public override void Initialize()
    {
        seed = 0;
        length = 0;
    }

    /// <inheritdoc />
    protected override void HashCore(byte[] array, int ibStart, int cbSize)
    {
        ArgumentNullException.ThrowIfNull(array);
        if ((uint)ibStart > (uint)array.Length) throw new ArgumentOutOfRangeException(nameof(ibStart));
        if ((uint)cbSize > (uint)(array.Length - ibStart)) throw new ArgumentOutOfRangeException(nameof(cbSize));
        HashCore(new ReadOnlySpan<byte>(array, ibStart, cbSize));
    }

    /// <inheritdoc />
    protected override void HashCore(ReadOnlySpan<byte> source)
    {
        length += (ulong)source.Length;
        seed = WyHashCore(source, seed);
    }

    /// <summary>The 8 bytes, low byte first, of the final mix of the running seed with the byte count.</summary>
    protected override byte[] HashFinal()
    {
        var result = new byte[8];
        WriteLittleEndian(HashFinal(seed, length), result);
        return result;
    }

    /// <inheritdoc />
    protected override bool TryHashFinal(Span<byte> destination, out int bytesWritten)
    {
        if (destination.Length < 8)
        {
            bytesWritten = 0;
            return false;
        }
        WriteLittleEndian(HashFinal(seed, length), destination);
        bytesWritten = 8;
        return true;
    }

    /// <summary>The final mix: <c>Mum(seed, length ^ Prime5)</c>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static ulong HashFinal(ulong seed, ulong length) => Mum(seed, length ^ Prime5);

    /// <summary>The byte form; a missing array is an error.</summary>
    public static ulong ComputeHash64(byte[] array, ulong seed = 0)
    {
        ArgumentNullException.ThrowIfNull(array);
        return ComputeHash64(new ReadOnlySpan<byte>(array), seed);
    }

    /// <summary>The byte form: the core value of the bytes mixed with their count.</summary>
    public static ulong ComputeHash64(ReadOnlySpan<byte> data, ulong seed = 0)
        => HashFinal(WyHashCore(data, seed), (ulong)data.Length);

    /// <summary>The text form: the UTF-16 code units as little-endian bytes, hashed in place.</summary>
    public static ulong ComputeHash64(ReadOnlySpan<char> str, ulong seed = 0)
    {
        if (BitConverter.IsLittleEndian) return ComputeHash64(MemoryMarshal.AsBytes(str), seed);
        return ComputeSwappedText(str, seed);
    }

    /// <summary>The text form; a missing text hashes like the empty text.</summary>
    public static ulong ComputeHash64(string? str, ulong seed = 0) => ComputeHash64(str.AsSpan(), seed);

    /// <summary>
    /// The chained file form: the rest of the stream in blocks of <see cref="bufferSize"/> bytes, each block's
    /// core value seeding the next, mixed with the stream's length (the bytes read when it cannot seek).
    /// The stream stays open. Each call uses its own pooled buffer, so calls may overlap on any threads.
    /// </summary>
    public static ulong ComputeHash64(Stream stream, ulong seed = 0)
    {
        ArgumentNullException.ThrowIfNull(stream);
        var buffer = ArrayPool<byte>.Shared.Rent(ReadRunSize);
        try
        {
            ulong total = 0;
            while (true)
            {
                // Fill the run completely unless the stream ends, so that block borders never follow short reads.
                var read = stream.ReadAtLeast(buffer.AsSpan(0, ReadRunSize), ReadRunSize, throwOnEndOfStream: false);
                if (read == 0) break;
                total += (ulong)read;
                seed = ChainBlocks(new ReadOnlySpan<byte>(buffer, 0, read), seed);
                if (read < ReadRunSize) break;
            }
            var length = stream.CanSeek ? (ulong)stream.Length : total;
            return HashFinal(seed, length);
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    /// <summary>
    /// The chained file form of bytes already in memory: the same value as <see cref="ComputeHash64(Stream, ulong)"/>
    /// over a stream of <paramref name="data"/>, which is the hash the version lists carry for a file of these bytes.
    /// </summary>
    public static ulong ComputeChainedHash64(ReadOnlySpan<byte> data, ulong seed = 0)
        => HashFinal(ChainBlocks(data, seed), (ulong)data.Length);

    /// <summary>
    /// The chained file form of a whole file opened by handle, read from its start. A file longer than one run
    /// is read ahead by pool threads while this thread hashes (see <see cref="ReadAhead"/>), so a cached file
    /// hashes at about the rate of the same bytes in memory.
    /// </summary>
    public static ulong ComputeHash64(SafeFileHandle file, ulong seed = 0)
    {
        ArgumentNullException.ThrowIfNull(file);
        var first = ArrayPool<byte>.Shared.Rent(ReadRunSize);
        try
        {
            var filled = ReadAhead.ReadRun(file, first, 0, ReadRunSize);
            if (filled == ReadRunSize) return ReadAhead.Hash(file, first, filled, seed);
            if (filled != 0) seed = ChainBlocks(new ReadOnlySpan<byte>(first, 0, filled), seed);
            return HashFinal(seed, (ulong)filled);
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(first);
        }
    }

    /// <summary>The running seed after hashing <paramref name="data"/> block by block.</summary>
    internal static ulong ChainBlocks(ReadOnlySpan<byte> data, ulong seed)
    {
        while (data.Length > bufferSize)
        {
            seed = WyHashCore(data[..bufferSize], seed);
            data = data[bufferSize..];
        }
        return data.IsEmpty ? seed : WyHashCore(data, seed);
    }

    /// <summary>The core value of a byte range, without the length mix.</summary>
    public static ulong WyHashCore(ReadOnlySpan<byte> span, ulong seed = 0)
    {
        ref var p = ref MemoryMarshal.GetReference(span);
        nint n = span.Length;
        nint i = 0;

        for (; i + 32 <= n; i += 32)
        {
            seed = Mum(seed ^ Prime0,
                Mum(Load64(ref p, i) ^ Prime1, Load64(ref p, i + 8) ^ Prime2)
                ^ Mum(Load64(ref p, i + 16) ^ Prime3, Load64(ref p, i + 24) ^ Prime4));
        }

        seed ^= Prime0;
        var r = (int)(n & 31);
        if (r == 0) return seed;
        if (r <= 8) return Mum(seed, Tail(ref p, i, r) ^ Prime1);
        if (r <= 16) return Mum(Load64Swapped(ref p, i) ^ seed, Tail(ref p, i + 8, r - 8) ^ Prime2);

        var f = Mum(Load64Swapped(ref p, i) ^ seed, Load64Swapped(ref p, i + 8) ^ Prime2);
        if (r <= 24) return f ^ Mum(seed, Tail(ref p, i + 16, r - 16) ^ Prime3);
        return f ^ Mum(Load64Swapped(ref p, i + 16) ^ seed, Tail(ref p, i + 24, r - 24) ^ Prime4);
    }

    private static ulong ComputeSwappedText(ReadOnlySpan<char> str, ulong seed)
    {
        var byteCount = str.Length * 2;
        var rented = ArrayPool<byte>.Shared.Rent(byteCount);
        try
        {
            var bytes = rented.AsSpan(0, byteCount);
            for (var i = 0; i < str.Length; i++)
            {
                bytes[2 * i] = (byte)str[i];
                bytes[2 * i + 1] = (byte)(str[i] >> 8);
            }
            return ComputeHash64(bytes, seed);
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(rented);
        }
    }

    private static void WriteLittleEndian(ulong value, Span<byte> destination)
        => System.Buffers.Binary.BinaryPrimitives.WriteUInt64LittleEndian(destination, value);
}
