using System.Numerics;
using Platform.Engine;

namespace QZEngine.Runtime.Utils.Common;

public static partial class ObjUtils
{
    private static readonly List<Collider> s_colliders = new();

    /// <summary>
    /// For every box and sphere collider on the active objects of the subtree (the object included):
    /// center.z = −(center.z + the collider object's world z − <paramref name="z"/>). Other colliders are left alone.
    /// </summary>
    public static void AdjustCollidersCenterZ(GameObject gameObj, float z)
    {
        var colliders = s_colliders;
        gameObj.GetComponentsInChildren(false, colliders);
        for (var i = 0; i < colliders.Count; i++)
        {
            switch (colliders[i])
            {
                case BoxCollider box:
                    box.Center = MirroredZ(box.Center, box.Transform.Position.Z, z);
                    break;
                case SphereCollider sphere:
                    sphere.Center = MirroredZ(sphere.Center, sphere.Transform.Position.Z, z);
                    break;
            }
        }

        colliders.Clear();
    }

    private static Vector3 MirroredZ(Vector3 center, float worldZ, float z) => center with { Z = -(center.Z + worldZ - z) };

    /// <summary>The hit of a physics ray from <paramref name="worldPosition"/> along <paramref name="direction"/>, unlimited length, default layers; the empty record when nothing is hit.</summary>
    public static RaycastHit RaycastLine(Vector3 worldPosition, Vector3 direction)
    {
        Physics.Raycast(worldPosition, direction, out var hit, float.PositiveInfinity, Physics.DefaultRaycastLayers);
        return hit;
    }

    /// <summary>Forgets the shader cache and the scratch position, for tests.</summary>
    internal static void ResetForTests()
    {
        CacheShaders.Clear();
        vec3 = Vector3.Zero;
        s_particleSystems.Clear();
        s_colliders.Clear();
    }
}
