using System.Numerics;

namespace Platform.Engine;

/// <summary>A box of <see cref="Size"/> around <see cref="Center"/>, both in the object's local space; it turns and scales with the object.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 Center { get; set; }

    public Vector3 Size { get; set; } = Vector3.One;

    internal override bool Intersect(Vector3 origin, Vector3 direction, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = default;
        var transform = Transform;
        if (!HasVolume(transform)) return false;
        // In local space the box is axis aligned; the local direction is not unit, so the slab
        // parameter stays a world distance.
        var localOrigin = transform.InverseTransformPoint(origin);
        var localDirection = InverseLinear(transform, direction);
        var half = Vector3.Abs(Size) * 0.5f;
        if (!Slab(localOrigin, localDirection, Center - half, Center + half, out distance, out var localNormal)) return false;
        normal = NormalToWorld(transform, localNormal);
        return true;
    }

    // Entry parameter of the ray into the box and the face normal there; false when it misses or starts inside.
    private static bool Slab(Vector3 origin, Vector3 dir, Vector3 min, Vector3 max, out float entry, out Vector3 normal)
    {
        entry = 0f;
        normal = default;
        var near = float.NegativeInfinity;
        var far = float.PositiveInfinity;
        for (var axis = 0; axis < 3; axis++)
        {
            var o = origin[axis];
            var d = dir[axis];
            if (d == 0f)
            {
                if (o < min[axis] || o > max[axis]) return false;
                continue;
            }
            var t1 = (min[axis] - o) / d;
            var t2 = (max[axis] - o) / d;
            var sign = -1f;
            if (t1 > t2)
            {
                (t1, t2) = (t2, t1);
                sign = 1f;
            }
            if (t1 > near)
            {
                near = t1;
                normal = Vector3.Zero;
                normal[axis] = sign;
            }
            if (t2 < far) far = t2;
            if (near > far) return false;
        }
        if (near < 0f) return false;
        entry = near;
        return true;
    }
}
