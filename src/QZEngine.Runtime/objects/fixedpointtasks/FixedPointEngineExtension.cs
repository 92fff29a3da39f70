using System.Numerics;
using Platform.FixedPoint;

namespace FixedPoint.Engine;

/// <summary>Conversions between the 32.32 types and the engine's float vector, quaternion and plane.</summary>
public static class FixedPointEngineExtension
{
    private const float MinNormalLength = 0.00001f;

    public static Vector3 ToVector3(this F64Vec3 value) => new(value.X.ToFloat(), value.Y.ToFloat(), value.Z.ToFloat());

    public static F64Vec3 ToF64Vec3(this Vector3 value) => F64Vec3.FromFloat(value.X, value.Y, value.Z);

    public static F64Quat ToF64Quat(this Quaternion value) => F64Quat.FromFloat(value.X, value.Y, value.Z, value.W);

    public static Quaternion ToQuaternion(this F64Quat value)
        => new(value.X.ToFloat(), value.Y.ToFloat(), value.Z.ToFloat(), value.W.ToFloat());

    /// <summary>The engine plane with the normal normalised (a normal of length 0.00001 or less becomes zero) and the distance.</summary>
    public static Plane ToPlane(this F64Plane value)
    {
        var normal = value.Normal.ToVector3();
        var length = normal.Length();
        normal = length > MinNormalLength ? normal / length : Vector3.Zero;
        return new Plane(normal, value.Distance.ToFloat());
    }
}
