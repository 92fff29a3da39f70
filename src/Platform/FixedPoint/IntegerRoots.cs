using System.Numerics;

namespace Platform.FixedPoint;

/// <summary>Integer square roots of 128-bit values, without floating point.</summary>
internal static class IntegerRoots
{
    /// <summary>The largest r with r² ≤ n.</summary>
    public static UInt128 Sqrt(UInt128 n)
    {
        if (n <= ulong.MaxValue) return Sqrt64((ulong)n);
        // Start from the scaled root, at or above the root with a relative error near 2^-31, which Newton's method
        // from above brings to the floor in one or two steps.
        var x = SqrtScaled(n);
        while (true)
        {
            var y = (x + n / x) >> 1;
            if (y >= x) return x;
            x = y;
        }
    }

    /// <summary>The largest r with r² ≤ n, for 64-bit n.</summary>
    public static ulong Sqrt64(ulong n)
    {
        if (n < 2) return n;
        var bits = 64 - BitOperations.LeadingZeroCount(n);
        var x = 1UL << ((bits + 1) / 2);   // at or above the root
        while (true)
        {
            var y = (x + n / x) >> 1;
            if (y >= x) return x;
            x = y;
        }
    }

    /// <summary>
    /// A root from the top 62 or 63 bits alone: exact below 2^64, otherwise at most 2^-30 of the root above it and
    /// never below it; no 128-bit division.
    /// </summary>
    public static UInt128 SqrtScaled(UInt128 n)
    {
        if (n <= ulong.MaxValue) return Sqrt64((ulong)n);
        var bits = 128 - (int)UInt128.LeadingZeroCount(n);
        var shift = (bits - 63) / 2 + 1;
        return ((UInt128)Sqrt64((ulong)(n >> (2 * shift))) + 1) << shift;
    }
}
