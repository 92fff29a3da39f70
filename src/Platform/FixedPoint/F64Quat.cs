/*
 * Carries four fixed-point components as an immutable value with exact equality, hashing and text,
 * and does no rotation arithmetic or normalising.
 */
using System.Globalization;

namespace Platform.FixedPoint;

/// <summary>A quaternion of 32.32 numbers (x, y, z, w), carried as stored values.</summary>
public readonly struct F64Quat : IEquatable<F64Quat>
{
    /// <summary>
    /// The components are kept as given, so a caller that needs unit length must supply it.
    /// </summary>
    public F64Quat(F64 x, F64 y, F64 z, F64 w)
    {
        X = x;
        Y = y;
        Z = z;
        W = w;
    }

    public F64 X { get; }

    public F64 Y { get; }

    public F64 Z { get; }

    public F64 W { get; }

    /// <summary>
    /// Differs from default(F64Quat), whose W is 0 as well.
    /// </summary>
    public static F64Quat Identity => new(F64.Zero, F64.Zero, F64.Zero, F64.One);

    /// <summary>The quaternion of the four floats, each through <see cref="F64.FromFloat"/>.</summary>
    public static F64Quat FromFloat(float x, float y, float z, float w)
        => new(F64.FromFloat(x), F64.FromFloat(y), F64.FromFloat(z), F64.FromFloat(w));

    public static bool operator ==(F64Quat a, F64Quat b) => a.Equals(b);

    public static bool operator !=(F64Quat a, F64Quat b) => !a.Equals(b);

    /// <summary>
    /// Compares component by component, so q and -q are unequal although as unit quaternions they
    /// stand for the same rotation.
    /// </summary>
    public bool Equals(F64Quat other) => X == other.X && Y == other.Y && Z == other.Z && W == other.W;

    public override bool Equals(object? obj) => obj is F64Quat other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(X, Y, Z, W);

    public override string ToString()
        => string.Create(CultureInfo.InvariantCulture, $"({X}, {Y}, {Z}, {W})");
}
