using System.Globalization;

namespace Platform.FixedPoint;

/// <summary>A 3-vector of 32.32 numbers; the operations saturate as <see cref="F64"/>'s do.</summary>
public readonly struct F64Vec3 : IEquatable<F64Vec3>
{
    public F64Vec3(F64 x, F64 y, F64 z)
    {
        X = x;
        Y = y;
        Z = z;
    }

    public F64 X { get; }

    public F64 Y { get; }

    public F64 Z { get; }

    public static F64Vec3 Zero => default;

    /// <summary>The vector of the three floats, each through <see cref="F64.FromFloat"/>.</summary>
    public static F64Vec3 FromFloat(float x, float y, float z) => new(F64.FromFloat(x), F64.FromFloat(y), F64.FromFloat(z));

    public static F64Vec3 operator +(F64Vec3 a, F64Vec3 b) => new(a.X + b.X, a.Y + b.Y, a.Z + b.Z);

    public static F64Vec3 operator -(F64Vec3 a, F64Vec3 b) => new(a.X - b.X, a.Y - b.Y, a.Z - b.Z);

    public static F64Vec3 operator -(F64Vec3 a) => new(-a.X, -a.Y, -a.Z);

    public static F64Vec3 operator *(F64Vec3 a, F64 s) => new(a.X * s, a.Y * s, a.Z * s);

    public static F64Vec3 operator *(F64 s, F64Vec3 a) => a * s;

    public static F64Vec3 operator /(F64Vec3 a, F64 s) => new(a.X / s, a.Y / s, a.Z / s);

    /// <summary>The component-by-component product.</summary>
    public static F64Vec3 Multiply(F64Vec3 a, F64Vec3 b) => new(a.X * b.X, a.Y * b.Y, a.Z * b.Z);

    /// <summary>The component-by-component quotient.</summary>
    public static F64Vec3 Divide(F64Vec3 a, F64Vec3 b) => new(a.X / b.X, a.Y / b.Y, a.Z / b.Z);

    public static bool operator ==(F64Vec3 a, F64Vec3 b) => a.Equals(b);

    public static bool operator !=(F64Vec3 a, F64Vec3 b) => !a.Equals(b);

    /// <summary>The length, exact as <see cref="Distance"/> from zero.</summary>
    public F64 Length => Distance(this, Zero);

    /// <summary>
    /// The distance rounded down to a raw value: the integer root of the exact sum of the squared raw differences,
    /// with no intermediate rounding or overflow; beyond <see cref="F64.MaxValue"/> it saturates.
    /// </summary>
    public static F64 Distance(F64Vec3 a, F64Vec3 b)
        => SquaredRawSum(a, b, out var sum) ? F64.SaturateUnsigned(IntegerRoots.Sqrt(sum)) : F64.MaxValue;

    /// <summary>
    /// The distance from the top bits of the squared sum: exact below 1.0, otherwise never below the exact
    /// distance and above it by at most 2^-30 of it.
    /// </summary>
    public static F64 DistanceFast(F64Vec3 a, F64Vec3 b)
        => SquaredRawSum(a, b, out var sum) ? F64.SaturateUnsigned(IntegerRoots.SqrtScaled(sum)) : F64.MaxValue;

    /// <summary>
    /// The distance without a root: largest + 11/32 middle + 1/4 smallest absolute difference, between 0.92 and
    /// 1.09 times the exact distance (exact along an axis).
    /// </summary>
    public static F64 DistanceFastest(F64Vec3 a, F64Vec3 b)
    {
        var dx = AbsDiff(a.X, b.X);
        var dy = AbsDiff(a.Y, b.Y);
        var dz = AbsDiff(a.Z, b.Z);
        UInt128 max = dx, mid = dy, min = dz;
        if (mid > max) (max, mid) = (mid, max);
        if (min > mid) (mid, min) = (min, mid);
        if (mid > max) (max, mid) = (mid, max);
        return F64.SaturateUnsigned(max + ((mid * 11) >> 5) + (min >> 2));
    }

    public bool Equals(F64Vec3 other) => X == other.X && Y == other.Y && Z == other.Z;

    public override bool Equals(object? obj) => obj is F64Vec3 other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(X, Y, Z);

    /// <summary>"(x, y, z)" with each component's invariant text.</summary>
    public override string ToString()
        => string.Create(CultureInfo.InvariantCulture, $"({X}, {Y}, {Z})");

    private static UInt128 AbsDiff(F64 a, F64 b)
    {
        var d = (Int128)a.Raw - b.Raw;
        return (UInt128)(d < 0 ? -d : d);
    }

    // False when a difference is 2^63 raw or more, so the distance is beyond the range anyway.
    private static bool SquaredRawSum(F64Vec3 a, F64Vec3 b, out UInt128 sum)
    {
        var dx = AbsDiff(a.X, b.X);
        var dy = AbsDiff(a.Y, b.Y);
        var dz = AbsDiff(a.Z, b.Z);
        sum = 0;
        if (dx > long.MaxValue || dy > long.MaxValue || dz > long.MaxValue) return false;
        sum = dx * dx + dy * dy + dz * dz;
        return true;
    }
}
