using System.Numerics;

namespace Platform.Engine;

/// <summary>Physics settings and ray casts against the enabled box colliders of active objects in loaded scenes.</summary>
public static class Physics
{
    /// <summary>The layer mask of casts that name none: every layer but 2 ("Ignore Raycast").</summary>
    public const int DefaultRaycastLayers = ~(1 << 2);

    private static readonly List<BoxCollider> s_colliders = new();
    private static readonly List<BoxCollider> s_found = new();

    public static SimulationMode SimulationMode { get; set; } = SimulationMode.FixedUpdate;

    /// <summary>Steps the simulation by <paramref name="step"/> seconds (nothing to step in this core).</summary>
    public static void Simulate(float step)
    {
        if (!(step > 0f)) throw new ArgumentOutOfRangeException(nameof(step), step, "step must be positive");
    }

    /// <summary>
    /// The nearest hit of the ray from <paramref name="origin"/> along <paramref name="direction"/> within
    /// <paramref name="maxDistance"/> on the layers of <paramref name="layerMask"/>; a ray starting inside a box
    /// does not hit that box. Main thread.
    /// </summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hitInfo,
        float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
    {
        hitInfo = default;
        if (direction == Vector3.Zero) return false;
        EngineRuntime.CheckMainThread();
        var dir = Vector3.Normalize(direction);
        var best = maxDistance;
        var found = false;

        s_colliders.Clear();
        var scenes = EngineRuntime.LoadedScenes();
        for (var s = 0; s < scenes.Count; s++)
        {
            var roots = scenes[s].Roots;
            for (var r = 0; r < roots.Count; r++)
            {
                if (!roots[r].ActiveInHierarchy) continue;
                // The engine's query replaces the list it is given.
                roots[r].GetComponentsInChildren(false, s_found);
                s_colliders.AddRange(s_found);
            }
        }

        foreach (var collider in s_colliders)
        {
            if (!collider.Enabled || (layerMask & (1 << collider.GameObject.Layer)) == 0) continue;
            var (min, max) = collider.WorldBounds();
            if (!Slab(origin, dir, min, max, out var distance, out var normal) || distance > best) continue;
            best = distance;
            found = true;
            hitInfo = new RaycastHit(collider, origin + dir * distance, normal, distance);
        }
        s_colliders.Clear();
        s_found.Clear();
        return found;
    }

    // Entry distance of the ray into the box and the face normal there; false when it misses or starts inside.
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

    internal static void Reset()
    {
        SimulationMode = SimulationMode.FixedUpdate;
        s_colliders.Clear();
        s_found.Clear();
    }
}
