/*
 * Carries a pair of floats through component-wise arithmetic, length and normalisation, with
 * results returned as new values because the struct is immutable. Implicit conversions link it to
 * the numerics types and to the 2D and 3D vectors of this namespace; those from 3D drop Z without
 * a cast showing it.
 */
using NumVector2 = System.Numerics.Vector2;
using NumVector3 = System.Numerics.Vector3;

namespace QZGame.Runtime.Structs;

/// <summary>An engine-free 2D float vector; equality, including the operator, is exact.</summary>
public readonly struct Vector2 : IEquatable<Vector2>
{
    public static readonly Vector2 Zero = new(0f, 0f);

    public readonly float X;
    public readonly float Y;

    public Vector2(float x, float y)
    {
        X = x;
        Y = y;
    }

#pragma warning disable IDE1006 // Names kept as the runtime's contract with game code spells them.
    public Vector2 normalized => Normalize(this);
#pragma warning restore IDE1006

    public static float Magnitude(Vector2 v) => MathF.Sqrt(v.X * v.X + v.Y * v.Y);

    public static float SqrMagnitude(Vector2 v) => v.X * v.X + v.Y * v.Y;

    /// <summary>The unit vector in the direction of <paramref name="v"/>, or <see cref="Zero"/> for a length of at most 1e-6.</summary>
    public static Vector2 Normalize(Vector2 v)
    {
        var mag = Magnitude(v);
        // (3, 4) has length 5 and gives (0.6, 0.8). A NaN length fails the comparison and so also
        // gives Zero.
        return mag > 1e-6 ? v / mag : Zero;
    }

    public static float Distance(Vector2 a, Vector2 b)
    {
        // The differences are widened to double before squaring, so a gap of 1e20 is measured
        // correctly, whereas its square would overflow to infinity in float.
        double dx = a.X - b.X;
        double dy = a.Y - b.Y;
        return (float)System.Math.Sqrt(dx * dx + dy * dy);
    }

    public static Vector2 operator +(Vector2 a, Vector2 b) => new(a.X + b.X, a.Y + b.Y);

    public static Vector2 operator -(Vector2 a, Vector2 b) => new(a.X - b.X, a.Y - b.Y);

    public static Vector2 operator *(Vector2 a, Vector2 b) => new(a.X * b.X, a.Y * b.Y);

    /// <summary>
    /// Divides component by component; a zero in b yields infinity or NaN there, not an exception.
    /// </summary>
    public static Vector2 operator /(Vector2 a, Vector2 b) => new(a.X / b.X, a.Y / b.Y);

    public static Vector2 operator *(Vector2 a, float d) => new(a.X * d, a.Y * d);

    public static Vector2 operator /(Vector2 a, float d) => new(a.X / d, a.Y / d);

    /// <summary>
    /// Differs from Equals on NaN: a vector holding NaN is not == to itself, yet Equals returns
    /// true.
    /// </summary>
    public static bool operator ==(Vector2 a, Vector2 b) => a.X == b.X && a.Y == b.Y;

    public static bool operator !=(Vector2 a, Vector2 b) => !(a == b);

    public static implicit operator Vector2(NumVector2 v) => new(v.X, v.Y);

    public static implicit operator NumVector2(Vector2 v) => new(v.X, v.Y);

    public static implicit operator Vector2(NumVector3 v) => new(v.X, v.Y);

    public static implicit operator NumVector3(Vector2 v) => new(v.X, v.Y, 0f);

    public static implicit operator Vector2(Vector3 v) => new(v.X, v.Y);

    public static implicit operator Vector2(Vector3Int v) => new(v.X, v.Y);

    /// <summary>
    /// Floats hold whole numbers exactly only up to 16777216, so 16777217 arrives as 16777216.
    /// </summary>
    public static implicit operator Vector2(Vector2Int v) => new(v.X, v.Y);

    public bool Equals(Vector2 other) => X.Equals(other.X) && Y.Equals(other.Y);

    public override bool Equals(object? obj) => obj is Vector2 other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(X, Y);

    /// <summary>
    /// Formats with the current culture, so 1.5 may print as 1,5.
    /// </summary>
    public override string ToString() => $"Vector2(X: {X}, Y: {Y})";
}
