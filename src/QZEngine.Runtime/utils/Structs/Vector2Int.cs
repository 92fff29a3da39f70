/*
 * Holds a pair of ints with exact equality, wholly integer arithmetic and a truncated distance.
 * Implicit conversions accept the engine's type, tuples and the other vectors of this namespace;
 * coming from floats they cut off the fraction, and coming from 3D they drop Z. Cube also uses it
 * as a carrier for its Q and R.
 */
using EngineVector2Int = Platform.Engine.Vector2Int;

namespace QZGame.Runtime.Structs;

/// <summary>An engine-free 2D integer vector.</summary>
public readonly struct Vector2Int : IEquatable<Vector2Int>
{
    public static readonly Vector2Int Zero = new(0, 0);
    public static readonly Vector2Int One = new(1, 1);
    public static readonly Vector2Int Up = new(0, 1);
    public static readonly Vector2Int Down = new(0, -1);
    public static readonly Vector2Int Left = new(-1, 0);
    public static readonly Vector2Int Right = new(1, 0);

    public readonly int X;
    public readonly int Y;

    public Vector2Int(int x, int y)
    {
        X = x;
        Y = y;
    }

    /// <summary>The length of a - b truncated to an integer (squares summed in 64 bits, so no overflow).</summary>
    public static int Distance(Vector2Int a, Vector2Int b)
    {
        // The cast comes before the subtraction, so 2147483647 - (-1) gives 2147483648 rather than
        // wrapping to a negative int.
        long dx = (long)a.X - b.X;
        long dy = (long)a.Y - b.Y;
        // From (0, 0) to (2, 2) the root is about 2.83, which becomes 2; distinct points one
        // diagonal step apart give 1.
        return (int)System.Math.Sqrt(dx * dx + dy * dy);
    }

    public static Vector2Int operator +(Vector2Int a, Vector2Int b) => new(a.X + b.X, a.Y + b.Y);

    public static Vector2Int operator -(Vector2Int a, Vector2Int b) => new(a.X - b.X, a.Y - b.Y);

    public static Vector2Int operator *(Vector2Int a, int d) => new(a.X * d, a.Y * d);

    public static bool operator ==(Vector2Int a, Vector2Int b) => a.X == b.X && a.Y == b.Y;

    public static bool operator !=(Vector2Int a, Vector2Int b) => !(a == b);

    public static implicit operator Vector2Int(EngineVector2Int v) => new(v.X, v.Y);

    public static implicit operator EngineVector2Int(Vector2Int v) => new(v.X, v.Y);

    public static implicit operator Vector2Int(Vector3 v) => new((int)v.X, (int)v.Y);

    /// <summary>
    /// The casts truncate toward zero and do not floor: 1.7 becomes 1 and -0.5 becomes 0, so values
    /// on both sides of zero share cell 0.
    /// </summary>
    public static implicit operator Vector2Int(Vector2 v) => new((int)v.X, (int)v.Y);

    public static implicit operator Vector2Int(Vector3Int v) => new(v.X, v.Y);

    /// <summary>
    /// Lets a literal such as (3, 4) stand where a vector is expected.
    /// </summary>
    public static implicit operator Vector2Int((int X, int Y) pair) => new(pair.X, pair.Y);

    public bool Equals(Vector2Int other) => X == other.X && Y == other.Y;

    public override bool Equals(object? obj) => obj is Vector2Int other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(X, Y);

    public override string ToString() => $"Vector2Int(X: {X}, Y: {Y})";
}
