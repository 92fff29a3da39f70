/*
 * Holds three ints and converts implicitly to and from the engine's integer vector, and from the
 * float and 2D vectors of this namespace. It declares no arithmetic or == operator, so values are
 * compared through Equals.
 */
using EngineVector3Int = Platform.Engine.Vector3Int;

namespace QZGame.Runtime.Structs;

/// <summary>An engine-free 3D integer vector.</summary>
public readonly struct Vector3Int : IEquatable<Vector3Int>
{
    public readonly int X;
    public readonly int Y;
    public readonly int Z;

    public Vector3Int(int x, int y, int z)
    {
        X = x;
        Y = y;
        Z = z;
    }

    public Vector3Int(int x, int y) : this(x, y, 0) { }

    public static implicit operator Vector3Int(EngineVector3Int v) => new(v.X, v.Y, v.Z);

    public static implicit operator EngineVector3Int(Vector3Int v) => new(v.X, v.Y, v.Z);

    /// <summary>
    /// Z is filled with 0, and the fractions of X and Y are cut off.
    /// </summary>
    public static implicit operator Vector3Int(Vector2 v) => new((int)v.X, (int)v.Y, 0);

    public static implicit operator Vector3Int(Vector2Int v) => new(v.X, v.Y, 0);

    /// <summary>
    /// Truncates toward zero, so (1.9, -1.9, -0.5) becomes (1, -1, 0); round or floor beforehand
    /// where that matters.
    /// </summary>
    public static implicit operator Vector3Int(Vector3 v) => new((int)v.X, (int)v.Y, (int)v.Z);

    public bool Equals(Vector3Int other) => X == other.X && Y == other.Y && Z == other.Z;

    public override bool Equals(object? obj) => obj is Vector3Int other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(X, Y, Z);

    public override string ToString() => $"Vector3Int(X: {X}, Y: {Y}, Z: {Z})";
}
