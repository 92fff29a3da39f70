/*
 * Carries a plane's normal and distance as an immutable value with equality, hashing and text; the
 * coefficients are stored as given, without normalising.
 */
using System.Globalization;

namespace Platform.FixedPoint;

/// <summary>A plane of 32.32 numbers: the points p with normal · p + distance = 0.</summary>
public readonly struct F64Plane : IEquatable<F64Plane>
{
    public F64Plane(F64Vec3 normal, F64 distance)
    {
        Normal = normal;
        Distance = distance;
    }

    public F64Vec3 Normal { get; }

    public F64 Distance { get; }

    public static bool operator ==(F64Plane a, F64Plane b) => a.Equals(b);

    public static bool operator !=(F64Plane a, F64Plane b) => !a.Equals(b);

    /// <summary>
    /// Compares coefficients, not geometry: normal (0, 1, 0) with distance -2 and normal (0, 2, 0)
    /// with distance -4 hold the same points yet are unequal.
    /// </summary>
    public bool Equals(F64Plane other) => Normal == other.Normal && Distance == other.Distance;

    public override bool Equals(object? obj) => obj is F64Plane other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(Normal, Distance);

    public override string ToString()
        => string.Create(CultureInfo.InvariantCulture, $"(normal: {Normal}, distance: {Distance})");
}
