using System.Globalization;
using NumQuaternion = System.Numerics.Quaternion;

namespace QZGame.Runtime.Structs;

/// <summary>An engine-free rotation quaternion (x, y, z, w).</summary>
public readonly struct Quaternion : IEquatable<Quaternion>
{
    /// <summary>The identity rotation, (0, 0, 0, 1): the neutral element of the product.</summary>
    public static readonly Quaternion Identity = new(0f, 0f, 0f, 1f);

    public readonly float X;
    public readonly float Y;
    public readonly float Z;
    public readonly float W;

    public Quaternion(float x, float y, float z, float w)
    {
        X = x;
        Y = y;
        Z = z;
        W = w;
    }

    /// <summary>The Hamilton product: <paramref name="rhs"/> applied first, then <paramref name="lhs"/>.</summary>
    public static Quaternion operator *(Quaternion lhs, Quaternion rhs)
    {
        double lx = lhs.X, ly = lhs.Y, lz = lhs.Z, lw = lhs.W;
        double rx = rhs.X, ry = rhs.Y, rz = rhs.Z, rw = rhs.W;
        return new Quaternion(
            (float)(lw * rx + lx * rw + ly * rz - lz * ry),
            (float)(lw * ry + ly * rw + lz * rx - lx * rz),
            (float)(lw * rz + lz * rw + lx * ry - ly * rx),
            (float)(lw * rw - lx * rx - ly * ry - lz * rz));
    }

    /// <summary>Rotates <paramref name="point"/> by <paramref name="rotation"/> (assumed unit length).</summary>
    public static Vector3 operator *(Quaternion rotation, Vector3 point)
    {
        double x = rotation.X, y = rotation.Y, z = rotation.Z, w = rotation.W;
        double x2 = x * 2.0, y2 = y * 2.0, z2 = z * 2.0;
        double px = point.X, py = point.Y, pz = point.Z;
        return new Vector3(
            (float)((1.0 - (y * y2 + z * z2)) * px + (x * y2 - w * z2) * py + (x * z2 + w * y2) * pz),
            (float)((x * y2 + w * z2) * px + (1.0 - (x * x2 + z * z2)) * py + (y * z2 - w * x2) * pz),
            (float)((x * z2 - w * y2) * px + (y * z2 + w * x2) * py + (1.0 - (x * x2 + y * y2)) * pz));
    }

    /// <summary>The rotation by Euler angles in degrees: z first, then x, then y.</summary>
    public static Quaternion Euler(float x, float y, float z)
    {
        var (sx, cx) = HalfAngleSinCos(x);
        var (sy, cy) = HalfAngleSinCos(y);
        var (sz, cz) = HalfAngleSinCos(z);
        var qx = new Quaternion(sx, 0f, 0f, cx);
        var qy = new Quaternion(0f, sy, 0f, cy);
        var qz = new Quaternion(0f, 0f, sz, cz);
        return qz * qy * qx;
    }

    /// <summary>The rotation by yaw (about y), pitch (about x) and roll (about z), in radians.</summary>
    public static Quaternion CreateFromYawPitchRoll(float yaw, float pitch, float roll)
    {
        var sy = MathF.Sin(yaw * 0.5f);
        var cy = MathF.Cos(yaw * 0.5f);
        var sp = MathF.Sin(pitch * 0.5f);
        var cp = MathF.Cos(pitch * 0.5f);
        var sr = MathF.Sin(roll * 0.5f);
        var cr = MathF.Cos(roll * 0.5f);
        return new Quaternion(
            cy * sp * cr + sy * cp * sr,
            sy * cp * cr - cy * sp * sr,
            cy * cp * sr - sy * sp * cr,
            cy * cp * cr + sy * sp * sr);
    }

    /// <summary>The rotation by <paramref name="angle"/> degrees about <paramref name="axis"/>, used as given (not normalised).</summary>
    public static Quaternion AngleAxis(float angle, Vector3 axis)
    {
        var h = angle * 0.5f * Utils.Deg2Rad;
        var s = MathF.Sin(h);
        return new Quaternion(axis.X * s, axis.Y * s, axis.Z * s, MathF.Cos(h));
    }

    public static implicit operator Quaternion(NumQuaternion q) => new(q.X, q.Y, q.Z, q.W);

    public static implicit operator NumQuaternion(Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    public bool Equals(Quaternion other) =>
        X.Equals(other.X) && Y.Equals(other.Y) && Z.Equals(other.Z) && W.Equals(other.W);

    public override bool Equals(object? obj) => obj is Quaternion other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(X, Y, Z, W);

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"{{X:{X} Y:{Y} Z:{Z} W:{W}}}");

    private static (float Sin, float Cos) HalfAngleSinCos(float degrees)
    {
        var half = (float)(degrees * (System.Math.PI / 180.0)) * 0.5f;
        return (MathF.Sin(half), MathF.Cos(half));
    }
}
