using System.Numerics;

namespace Platform.Engine;

/// <summary>
/// A sphere of <see cref="Radius"/> around <see cref="Center"/> in the object's local space. It stays a sphere
/// under non-uniform scale: the world radius uses the largest absolute axis of the world scale.
/// </summary>
public sealed class SphereCollider : Collider
{
    public Vector3 Center { get; set; }

    public float Radius { get; set; } = 0.5f;

    internal override bool Intersect(Vector3 origin, Vector3 direction, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = default;
        var transform = Transform;
        var scale = Vector3.Abs(transform.LossyScale);
        var radius = MathF.Abs(Radius) * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z));
        if (!(radius > 0f)) return false;
        var center = transform.TransformPoint(Center);
        var toOrigin = origin - center;
        var c = Vector3.Dot(toOrigin, toOrigin) - radius * radius;
        if (c < 0f) return false; // starts inside
        var b = Vector3.Dot(toOrigin, direction);
        var discriminant = b * b - c;
        if (discriminant < 0f) return false;
        var t = -b - MathF.Sqrt(discriminant);
        if (t < 0f) return false; // behind the origin
        distance = t;
        normal = Vector3.Normalize(origin + direction * t - center);
        return true;
    }
}
