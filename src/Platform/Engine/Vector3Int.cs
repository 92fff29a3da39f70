/*
 * Groups three ints into an immutable value whose equality, operators and hash use all three
 * components, so equal vectors find the same dictionary entry, and converts implicitly to the
 * floating-point Vector3.
 */
using System.Numerics;

namespace Platform.Engine;

/// <summary>The engine's 3D integer vector.</summary>
public readonly struct Vector3Int : IEquatable<Vector3Int>
{
    public Vector3Int(int x, int y, int z)
    {
        X = x;
        Y = y;
        Z = z;
    }

    public int X { get; }

    public int Y { get; }

    public int Z { get; }

    public bool Equals(Vector3Int other) => X == other.X && Y == other.Y && Z == other.Z;

    public override bool Equals(object? obj) => obj is Vector3Int other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(X, Y, Z);

    public static bool operator ==(Vector3Int left, Vector3Int right) => left.Equals(right);

    public static bool operator !=(Vector3Int left, Vector3Int right) => !left.Equals(right);

    /// <summary>
    /// Components beyond 2^24 in magnitude may round, as float has 24 significant bits: 16777217
    /// becomes 16777216.
    /// </summary>
    public static implicit operator Vector3(Vector3Int v) => new(v.X, v.Y, v.Z);

    public override string ToString() => $"({X}, {Y}, {Z})";
}
