using System.Numerics;

namespace Platform.Engine;

/// <summary>
/// Base of the shapes that physics ray casts hit. A collider takes part while it is enabled and its object is
/// active in the hierarchy; its shape follows the world transform of its object (position, rotation, scale).
/// </summary>
public abstract class Collider : Component
{
    public bool Enabled { get; set; } = true;

    /// <summary>True when enabled on a live object that is active in the hierarchy.</summary>
    internal bool TakesPart => Enabled && !IsDestroyed && IsAttached && GameObject.ActiveInHierarchy;

    /// <summary>
    /// Where the ray from <paramref name="origin"/> along the unit <paramref name="direction"/> enters the shape:
    /// the world distance and the world surface normal. A ray that starts inside the shape does not hit it.
    /// </summary>
    internal abstract bool Intersect(Vector3 origin, Vector3 direction, out float distance, out Vector3 normal);

    /// <summary>A world direction in the object's local space through the inverse of every rotation and scale up the chain.</summary>
    private protected static Vector3 InverseLinear(Transform transform, Vector3 v)
    {
        var parent = transform.Parent;
        if (parent is not null) v = InverseLinear(parent, v);
        v = Vector3.Transform(v, Quaternion.Inverse(transform.LocalRotation));
        var s = transform.LocalScale;
        return new Vector3(v.X / s.X, v.Y / s.Y, v.Z / s.Z);
    }

    /// <summary>A local surface normal in world space (the inverse transpose of the chain), unit length.</summary>
    private protected static Vector3 NormalToWorld(Transform transform, Vector3 n)
    {
        for (var t = transform; t is not null; t = t.Parent)
        {
            var s = t.LocalScale;
            n = Vector3.Transform(new Vector3(n.X / s.X, n.Y / s.Y, n.Z / s.Z), t.LocalRotation);
        }
        return Vector3.Normalize(n);
    }

    /// <summary>True when no scale up the chain is zero on any axis (a flat shape is never hit).</summary>
    private protected static bool HasVolume(Transform transform)
    {
        for (var t = transform; t is not null; t = t.Parent)
        {
            var s = t.LocalScale;
            if (s.X == 0f || s.Y == 0f || s.Z == 0f) return false;
        }
        return true;
    }
}
