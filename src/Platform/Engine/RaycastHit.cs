using System.Numerics;

namespace Platform.Engine;

/// <summary>A ray-cast hit; the default record (no collider) means nothing was hit.</summary>
public readonly record struct RaycastHit(BoxCollider? Collider, Vector3 Point, Vector3 Normal, float Distance)
{
    public Transform? Transform => Collider?.Transform;
}
