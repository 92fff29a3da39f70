using System.Numerics;

namespace Platform.Engine;

/// <summary>Physics settings and ray casts against the enabled colliders of active objects in the loaded scenes.</summary>
public static class Physics
{
    /// <summary>The layer mask of casts that name none: every layer but 2 ("Ignore Raycast").</summary>
    public const int DefaultRaycastLayers = ~(1 << 2);

    // The cast in progress; casts run on the main thread only and do not nest.
    private static Vector3 s_origin;
    private static Vector3 s_direction;
    private static int s_layerMask;
    private static float s_best;
    private static RaycastHit s_hit;
    private static bool s_found;

    public static SimulationMode SimulationMode { get; set; } = SimulationMode.FixedUpdate;

    /// <summary>Steps the simulation by <paramref name="step"/> seconds (nothing to step in this core).</summary>
    public static void Simulate(float step)
    {
        if (!(step > 0f)) throw new ArgumentOutOfRangeException(nameof(step), step, "step must be positive");
    }

    /// <summary>
    /// The nearest hit of the ray from <paramref name="origin"/> along <paramref name="direction"/> within
    /// <paramref name="maxDistance"/> on the layers of <paramref name="layerMask"/>; a ray starting inside a
    /// collider does not hit that collider, and of two hits at the same distance the one met first in the
    /// scene order wins. A zero direction hits nothing. Main thread; allocates nothing.
    /// </summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hitInfo,
        float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
    {
        EngineRuntime.CheckMainThread();
        hitInfo = default;
        if (direction == Vector3.Zero || float.IsNaN(maxDistance)) return false;

        s_origin = origin;
        s_direction = Vector3.Normalize(direction);
        s_layerMask = layerMask;
        s_best = maxDistance;
        s_found = false;
        s_hit = default;
        CastScene(EngineRuntime.ActiveScene);
        if (EngineRuntime.PersistentScene is { } persistent) CastScene(persistent);

        hitInfo = s_hit;
        s_hit = default;
        return s_found;
    }

    /// <summary>As <see cref="Raycast(Vector3, Vector3, out RaycastHit, float, int)"/> along <paramref name="ray"/>.</summary>
    public static bool Raycast(Ray ray, out RaycastHit hitInfo,
        float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
        => Raycast(ray.Origin, ray.Direction, out hitInfo, maxDistance, layerMask);

    private static void CastScene(Scene scene)
    {
        var roots = scene.Roots;
        for (var i = 0; i < roots.Count; i++) CastTree(roots[i]);
    }

    private static void CastTree(GameObject go)
    {
        if (!go.ActiveInHierarchy) return;
        if ((s_layerMask & (1 << go.Layer)) != 0)
        {
            var components = go.ComponentList;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is not Collider collider || !collider.TakesPart) continue;
                if (!collider.Intersect(s_origin, s_direction, out var distance, out var normal)) continue;
                if (distance > s_best || (s_found && distance == s_best)) continue;
                s_best = distance;
                s_found = true;
                s_hit = new RaycastHit(collider, s_origin + s_direction * distance, normal, distance);
            }
        }
        var children = go.Transform.ChildList;
        for (var i = 0; i < children.Count; i++) CastTree(children[i].GameObject);
    }

    internal static void Reset()
    {
        SimulationMode = SimulationMode.FixedUpdate;
        s_hit = default;
        s_found = false;
    }
}
