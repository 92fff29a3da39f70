using NumVector2 = System.Numerics.Vector2;
using NumVector3 = System.Numerics.Vector3;

namespace QZGame.Runtime.Structs;

/// <summary>
/// An engine-free 3D float vector. <see cref="Equals(Vector3)"/> is exact; the == operator is tolerant
/// (squared distance below 1e-5 squared).
/// </summary>
public readonly struct Vector3 : IEquatable<Vector3>
{
    /// <summary>Squared distance below which == holds: the float square of 1e-5.</summary>
    private const float EqualitySqrTolerance = 9.9999994e-11f;

    public static readonly Vector3 Zero = new(0f, 0f, 0f);
    public static readonly Vector3 Up = new(0f, 1f, 0f);
    public static readonly Vector3 Down = new(0f, -1f, 0f);
    public static readonly Vector3 Right = new(1f, 0f, 0f);
    public static readonly Vector3 One = new(1f, 1f, 1f);

    public readonly float X;
    public readonly float Y;
    public readonly float Z;

    public Vector3(float x, float y, float z)
    {
        X = x;
        Y = y;
        Z = z;
    }

    public Vector3(float x, float y) : this(x, y, 0f) { }

#pragma warning disable IDE1006 // Names kept as the runtime's contract with game code spells them.
    public float magnitude => Magnitude(this);

    public float sqrMagnitude => SqrMagnitude(this);

    public Vector3 normalized => Normalize(this);
#pragma warning restore IDE1006

    public static float Magnitude(Vector3 v) => MathF.Sqrt(v.X * v.X + v.Y * v.Y + v.Z * v.Z);

    public static float SqrMagnitude(Vector3 v) => v.X * v.X + v.Y * v.Y + v.Z * v.Z;

    /// <summary>The unit vector in the direction of <paramref name="v"/>, or <see cref="Zero"/> for a length of at most 1e-6.</summary>
    public static Vector3 Normalize(Vector3 v)
    {
        var mag = Magnitude(v);
        return mag > 1e-6 ? v / mag : Zero;
    }

    public static float Dot(Vector3 lhs, Vector3 rhs) => lhs.X * rhs.X + lhs.Y * rhs.Y + lhs.Z * rhs.Z;

    public static Vector3 Cross(Vector3 lhs, Vector3 rhs) => new(
        lhs.Y * rhs.Z - lhs.Z * rhs.Y,
        lhs.Z * rhs.X - lhs.X * rhs.Z,
        lhs.X * rhs.Y - lhs.Y * rhs.X);

    /// <summary>The projection of <paramref name="vector"/> onto <paramref name="onNormal"/>; zero for a zero normal.</summary>
    public static Vector3 Project(Vector3 vector, Vector3 onNormal)
    {
        var len2 = Dot(onNormal, onNormal);
        if (len2 < float.Epsilon) return Zero;
        var dot = Dot(vector, onNormal);
        return new Vector3(onNormal.X * dot / len2, onNormal.Y * dot / len2, onNormal.Z * dot / len2);
    }

    /// <summary>The unsigned angle in degrees between two vectors; 0 when either is (nearly) zero.</summary>
    public static float Angle(Vector3 from, Vector3 to)
    {
        var den = (float)System.Math.Sqrt(from.sqrMagnitude * to.sqrMagnitude);
        if (den < 1e-15f) return 0f;
        var cos = System.Math.Clamp(Dot(from, to) / den, -1f, 1f);
        return (float)System.Math.Acos(cos) * Utils.Rad2Deg;
    }

    /// <summary>The angle in degrees, negative when the turn from <paramref name="from"/> to <paramref name="to"/> is clockwise about <paramref name="axis"/>.</summary>
    public static float SignedAngle(Vector3 from, Vector3 to, Vector3 axis) =>
        Angle(from, to) * Utils.Sign(Dot(Cross(from, to), axis));

    public static float Distance(Vector3 a, Vector3 b) => Magnitude(b - a);

    public static Vector3 operator +(Vector3 a, Vector3 b) => new(a.X + b.X, a.Y + b.Y, a.Z + b.Z);

    public static Vector3 operator -(Vector3 a, Vector3 b) => new(a.X - b.X, a.Y - b.Y, a.Z - b.Z);

    public static Vector3 operator -(Vector3 a) => new(-a.X, -a.Y, -a.Z);

    public static Vector3 operator *(Vector3 a, float d) => new(a.X * d, a.Y * d, a.Z * d);

    public static Vector3 operator *(float d, Vector3 a) => new(a.X * d, a.Y * d, a.Z * d);

    public static Vector3 operator /(Vector3 a, float d) => new(a.X / d, a.Y / d, a.Z / d);

    /// <summary>Tolerant: true when the squared distance is below the float square of 1e-5.</summary>
    public static bool operator ==(Vector3 a, Vector3 b) => SqrMagnitude(a - b) < EqualitySqrTolerance;

    public static bool operator !=(Vector3 a, Vector3 b) => !(a == b);

    /// <summary>Both the engine's 3D vector and the numerics library's: they are one type.</summary>
    public static implicit operator Vector3(NumVector3 v) => new(v.X, v.Y, v.Z);

    public static implicit operator NumVector3(Vector3 v) => new(v.X, v.Y, v.Z);

    public static implicit operator Vector3(NumVector2 v) => new(v.X, v.Y, 0f);

    public static implicit operator NumVector2(Vector3 v) => new(v.X, v.Y);

    public static implicit operator Vector3(Vector2 v) => new(v.X, v.Y, 0f);

    public static implicit operator Vector3(Vector2Int v) => new(v.X, v.Y, 0f);

    public static implicit operator Vector3(Vector3Int v) => new(v.X, v.Y, v.Z);

    public bool Equals(Vector3 other) => X.Equals(other.X) && Y.Equals(other.Y) && Z.Equals(other.Z);

    public override bool Equals(object? obj) => obj is Vector3 other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(X, Y, Z);

    public override string ToString() => $"Vector3(X: {X}, Y: {Y}, Z: {Z})";
}
