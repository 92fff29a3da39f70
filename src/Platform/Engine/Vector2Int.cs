/*
 * Pairs two ints into an immutable value that compares and hashes by both components, so it can
 * serve as a dictionary key, and converts implicitly to the floating-point Vector2.
 */
using System.Numerics;

namespace Platform.Engine;

/// <summary>The engine's 2D integer vector.</summary>
public readonly struct Vector2Int : IEquatable<Vector2Int>
{
    public Vector2Int(int x, int y)
    {
        X = x;
        Y = y;
    }

    public int X { get; }

    public int Y { get; }

    public bool Equals(Vector2Int other) => X == other.X && Y == other.Y;

    public override bool Equals(object? obj) => obj is Vector2Int other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(X, Y);

    public static bool operator ==(Vector2Int left, Vector2Int right) => left.Equals(right);

    public static bool operator !=(Vector2Int left, Vector2Int right) => !left.Equals(right);

    /// <summary>
    /// A float holds whole numbers exactly only up to 2^24, so 16777217 becomes 16777216.
    /// </summary>
    public static implicit operator Vector2(Vector2Int v) => new(v.X, v.Y);

    public override string ToString() => $"({X}, {Y})";
}
