using System.Globalization;

namespace Platform.FixedPoint;

/// <summary>
/// A signed 32.32 fixed-point number: a 64-bit raw value of which the low 32 bits are the fraction, so raw 2^32
/// is one. Arithmetic, comparisons and square roots work on the raw integers only, so results are the same on
/// every machine. Results that do not fit saturate at <see cref="MaxValue"/> or <see cref="MinValue"/>: a ÷ 0
/// gives the bound of a's sign and 0 ÷ 0 gives 0; no operation throws.
/// </summary>
public readonly struct F64 : IEquatable<F64>, IComparable<F64>, IFormattable
{
    /// <summary>The number of fraction bits.</summary>
    public const int FractionBits = 32;

    /// <summary>The raw value of one.</summary>
    public const long OneRaw = 1L << FractionBits;

    private const double RawPerUnit = 4294967296.0;

    private F64(long raw) => Raw = raw;

    /// <summary>The raw 32.32 value.</summary>
    public long Raw { get; }

    public static F64 Zero => default;

    public static F64 One => new(OneRaw);

    /// <summary>The largest number, just below 2^31.</summary>
    public static F64 MaxValue => new(long.MaxValue);

    /// <summary>The smallest number, -2^31.</summary>
    public static F64 MinValue => new(long.MinValue);

    /// <summary>The number with this raw value.</summary>
    public static F64 FromRaw(long raw) => new(raw);

    public static F64 FromInt(int value) => new((long)value << FractionBits);

    /// <summary>
    /// The nearest number to the float (ties to the even raw value); NaN gives 0, and values beyond the range
    /// saturate. A float times 2^32 is exact in a double, so the result is the same everywhere.
    /// </summary>
    public static F64 FromFloat(float value) => FromDouble(value);

    /// <summary>The nearest number to the double (ties to the even raw value); NaN gives 0, values beyond the range saturate.</summary>
    public static F64 FromDouble(double value)
    {
        if (double.IsNaN(value)) return Zero;
        var scaled = Math.Round(value * RawPerUnit, MidpointRounding.ToEven);
        if (scaled >= 9223372036854775807.0) return MaxValue;
        if (scaled <= -9223372036854775808.0) return MinValue;
        return new((long)scaled);
    }

    /// <summary>The nearest float.</summary>
    public float ToFloat() => (float)ToDouble();

    /// <summary>The double nearest to the value (exact while |raw| is below 2^53).</summary>
    public double ToDouble() => Raw / RawPerUnit;

    public static implicit operator F64(int value) => FromInt(value);

    public static F64 operator +(F64 a, F64 b) => Saturate((Int128)a.Raw + b.Raw);

    public static F64 operator -(F64 a, F64 b) => Saturate((Int128)a.Raw - b.Raw);

    public static F64 operator -(F64 a) => Saturate(-(Int128)a.Raw);

    /// <summary>The product rounded to the nearest raw value (ties towards +∞).</summary>
    public static F64 operator *(F64 a, F64 b)
        => Saturate((((Int128)a.Raw * b.Raw) + (1L << (FractionBits - 1))) >> FractionBits);

    /// <summary>The quotient truncated towards zero; a ÷ 0 saturates by a's sign, 0 ÷ 0 is 0.</summary>
    public static F64 operator /(F64 a, F64 b)
    {
        if (b.Raw == 0) return a.Raw > 0 ? MaxValue : a.Raw < 0 ? MinValue : Zero;
        return Saturate(((Int128)a.Raw << FractionBits) / b.Raw);
    }

    public static bool operator ==(F64 a, F64 b) => a.Raw == b.Raw;

    public static bool operator !=(F64 a, F64 b) => a.Raw != b.Raw;

    public static bool operator <(F64 a, F64 b) => a.Raw < b.Raw;

    public static bool operator >(F64 a, F64 b) => a.Raw > b.Raw;

    public static bool operator <=(F64 a, F64 b) => a.Raw <= b.Raw;

    public static bool operator >=(F64 a, F64 b) => a.Raw >= b.Raw;

    /// <summary>The absolute value; |MinValue| saturates to <see cref="MaxValue"/>.</summary>
    public static F64 Abs(F64 value) => value.Raw >= 0 ? value : -value;

    public static F64 Min(F64 a, F64 b) => a.Raw <= b.Raw ? a : b;

    public static F64 Max(F64 a, F64 b) => a.Raw >= b.Raw ? a : b;

    /// <summary>The square root rounded down to a raw value (exact: the largest r with r² ≤ value); a negative value gives 0.</summary>
    public static F64 Sqrt(F64 value)
        => value.Raw <= 0 ? Zero : new((long)IntegerRoots.Sqrt((UInt128)(ulong)value.Raw << FractionBits));

    /// <summary>
    /// A square root from the top bits of the value: exact below 1.0, otherwise never below the exact root and
    /// above it by at most 2^-30 of it; integers only, without the 128-bit refinement. A negative value gives 0.
    /// </summary>
    public static F64 SqrtFast(F64 value)
        => value.Raw <= 0 ? Zero : SaturateUnsigned(IntegerRoots.SqrtScaled((UInt128)(ulong)value.Raw << FractionBits));

    public bool Equals(F64 other) => Raw == other.Raw;

    public override bool Equals(object? obj) => obj is F64 other && Raw == other.Raw;

    public override int GetHashCode() => Raw.GetHashCode();

    public int CompareTo(F64 other) => Raw.CompareTo(other.Raw);

    /// <summary>The value as invariant decimal text (the shortest text of its nearest double).</summary>
    public override string ToString() => ToDouble().ToString(CultureInfo.InvariantCulture);

    public string ToString(string? format, IFormatProvider? formatProvider)
        => ToDouble().ToString(format, formatProvider ?? CultureInfo.InvariantCulture);

    internal static F64 Saturate(Int128 raw)
    {
        if (raw > long.MaxValue) return MaxValue;
        if (raw < long.MinValue) return MinValue;
        return new((long)raw);
    }

    internal static F64 SaturateUnsigned(UInt128 raw) => raw > long.MaxValue ? MaxValue : new((long)raw);
}
