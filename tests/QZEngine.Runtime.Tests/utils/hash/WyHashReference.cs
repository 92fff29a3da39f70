/*
 * Computes the expected hashes slowly and plainly for the WyHash64 and ChainedWyHash tests. Bytes
 * makes one Core pass over the input, while Chained makes one per block and hands each result on
 * as the next seed; both finish by mixing in the total length. Core reads its input through R,
 * R64S and T and combines it with Mum.
 */
namespace QZEngine.Runtime.Tests.Utils.Hash;

/// <summary>A byte-by-byte rendering of the hash, independent of the optimised loads, to check them against.</summary>
internal static class WyHashReference
{
    private const ulong P0 = 0xa0761d6478bd642f, P1 = 0xe7037ed1a0b428db, P2 = 0x8ebc6af09c88c6e3,
        P3 = 0x589965cc75374cc3, P4 = 0x1d8e4e27c47d124f, P5 = 0xeb44accab455d165;

    public static ulong Mum(ulong x, ulong y)
    {
        // Widening before the multiplication keeps the upper 64 bits. For 2^32 times 2^32 the
        // halves are 1 and 0, giving 1.
        var product = (UInt128)x * y;
        return (ulong)(product >> 64) ^ (ulong)product;
    }

    /// <summary>
    /// Low byte first on any machine: bytes 01 02 read as 0x0201.
    /// </summary>
    private static ulong R(byte[] b, int q, int count)
    {
        ulong v = 0;
        for (var i = count - 1; i >= 0; i--) v = (v << 8) | b[q + i];
        return v;
    }

    /// <summary>
    /// The first four bytes form the upper half, so 01 to 08 read as 0x0403020108070605.
    /// </summary>
    private static ulong R64S(byte[] b, int q) => (R(b, q, 4) << 32) | R(b, q + 4, 4);

    /// <summary>
    /// Takes 1 to 8 bytes. Odd pieces are appended below the earlier ones: 01 02 03 gives 0x020103.
    /// </summary>
    private static ulong T(byte[] b, int q, int k) => k switch
    {
        1 => R(b, q, 1),
        2 => R(b, q, 2),
        3 => (R(b, q, 2) << 8) | R(b, q + 2, 1),
        4 => R(b, q, 4),
        5 => (R(b, q, 4) << 8) | R(b, q + 4, 1),
        6 => (R(b, q, 4) << 16) | R(b, q + 4, 2),
        7 => (R(b, q, 4) << 24) | (R(b, q + 4, 2) << 8) | R(b, q + 6, 1),
        8 => R64S(b, q),
        _ => throw new ArgumentOutOfRangeException(nameof(k)),
    };

    public static ulong Core(byte[] b, int start, int n, ulong seed)
    {
        // Copying the range makes a read past its end throw instead of picking up the next block's
        // bytes.
        var slice = b.AsSpan(start, n).ToArray();
        var p = 0;
        for (; p + 32 <= n; p += 32)
        {
            seed = Mum(seed ^ P0, Mum(R(slice, p, 8) ^ P1, R(slice, p + 8, 8) ^ P2) ^ Mum(R(slice, p + 16, 8) ^ P3, R(slice, p + 24, 8) ^ P4));
        }
        seed ^= P0;
        // For n = 40 one round leaves p = 32 and r = 8, which takes the first short branch.
        var r = n & 31;
        if (r == 0) return seed;
        if (r <= 8) return Mum(seed, T(slice, p, r) ^ P1);
        if (r <= 16) return Mum(R64S(slice, p) ^ seed, T(slice, p + 8, r - 8) ^ P2);
        var f = Mum(R64S(slice, p) ^ seed, R64S(slice, p + 8) ^ P2);
        if (r <= 24) return f ^ Mum(seed, T(slice, p + 16, r - 16) ^ P3);
        return f ^ Mum(R64S(slice, p + 16) ^ seed, T(slice, p + 24, r - 24) ^ P4);
    }

    public static ulong Bytes(byte[] b, ulong seed = 0) => Mum(Core(b, 0, b.Length, seed), (ulong)b.Length ^ P5);

    public static ulong Chained(byte[] b, int block = 65536)
    {
        ulong seed = 0;
        for (var start = 0; start < b.Length; start += block)
            seed = Core(b, start, System.Math.Min(block, b.Length - start), seed);
        return Mum(seed, (ulong)b.Length ^ P5);
    }

    public static byte[] RandomBytes(int length, int seed)
    {
        var bytes = new byte[length];
        new Random(seed).NextBytes(bytes);
        return bytes;
    }
}
