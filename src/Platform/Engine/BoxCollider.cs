using System.Numerics;

namespace Platform.Engine;

/// <summary>
/// A box for ray casts: <see cref="Center"/> and <see cref="Size"/> in the object's local space. The cast uses
/// the box aligned with the world axes at the transformed centre, scaled by the lossy scale (rotation ignored).
/// </summary>
public sealed class BoxCollider : Component
{
    public Vector3 Center { get; set; }

    public Vector3 Size { get; set; } = Vector3.One;

    public bool Enabled { get; set; } = true;

    internal (Vector3 Min, Vector3 Max) WorldBounds()
    {
        var transform = Transform;
        var center = transform.TransformPoint(Center);
        var half = Vector3.Abs(Size * transform.LossyScale) * 0.5f;
        return (center - half, center + half);
    }
}
