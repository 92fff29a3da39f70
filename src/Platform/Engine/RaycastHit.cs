using System.Numerics;

namespace Platform.Engine;

/// <summary>A ray-cast hit: the collider, the world point, the surface normal there and the distance along the ray. The default record (no collider) means nothing was hit.</summary>
public readonly record struct RaycastHit(Collider? Collider, Vector3 Point, Vector3 Normal, float Distance)
{
    public Transform? Transform => Collider?.Transform;
}
