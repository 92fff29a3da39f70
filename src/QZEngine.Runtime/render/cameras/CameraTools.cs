using System.Numerics;
using Platform.Engine;

namespace QZEngine.Runtime.EngineUtils.Cameras;

/// <summary>
/// Frustum, plane and ray geometry of cameras over a plane (the ground plane y = 0 by default). A plane is a
/// unit normal n and a distance d, holding the points p with n·p + d = 0. A viewport ray "at depth 1" starts at
/// the world point of that viewport point one unit in front of the camera and runs along the camera's forward
/// (orthographic) or away from the camera's position (perspective). Main thread: <see cref="Corners"/> and
/// <see cref="groundRay"/> are shared scratch storage.
/// </summary>
#pragma warning disable IDE1006 // field names fixed by the contract
public static class CameraTools
{
    private const float NormalizeEpsilon = 1e-5f;

    /// <summary>The plane through the origin with normal (0, 1, 0).</summary>
    public static Plane groundPlane = new(Vector3.UnitY, 0f);

    /// <summary>Scratch ray of <see cref="CheckFrustumCorners"/>.</summary>
    public static Ray groundRay;

    /// <summary>Scratch rectangle of <see cref="GetPlaneCorners"/> for orthographic cameras.</summary>
    public static Vector3[] Corners = new Vector3[4];

    /// <summary>The vector divided by its length, or zero when the length is 1e-5 or less.</summary>
    public static Vector3 Normalize(Vector3 v)
    {
        var length = v.Length();
        return length > NormalizeEpsilon ? v / length : Vector3.Zero;
    }

    /// <summary>The plane through <paramref name="point"/> with the normalized <paramref name="normal"/>.</summary>
    public static Plane PlaneThrough(Vector3 normal, Vector3 point)
    {
        var n = Normalize(normal);
        return new Plane(n, -Vector3.Dot(n, point));
    }

    /// <summary>
    /// Writes entries 0 to 3 of <paramref name="corners"/> (at least 4 entries) with the orthographic view
    /// rectangle in the camera's plane: bottom-left, bottom-right, top-right, top-left.
    /// </summary>
    public static void CalculateOrthographicFrustumCorners(Camera camera, ref Vector3[] corners, float vSizeScale, float hSizeScale)
    {
        var t = camera.Transform;
        var p = t.Position;
        var r = t.Right;
        var u = t.Up;
        var h = camera.Aspect * camera.OrthographicSize * hSizeScale;
        var v = camera.OrthographicSize * vSizeScale;
        corners[0] = p - r * h - u * v;
        corners[1] = p + r * h - u * v;
        corners[2] = p + r * h + u * v;
        corners[3] = p - r * h + u * v;
    }

    /// <summary>
    /// The camera's footprint on <paramref name="plane"/>: corners 0 to 3 (bottom-left, bottom-right, top-right,
    /// top-left), then the centre in entry 4. A <paramref name="corners"/> array of 4 entries or fewer is
    /// replaced by a new one of 5. The first corner ray that misses ends with false (that entry zero, later ones
    /// as they were); otherwise the answer is whether the centre ray hit.
    /// </summary>
    public static bool GetPlaneCorners(Plane plane, Camera camera, ref Vector3[] corners, float vSizeScale, float hSizeScale)
    {
        if (corners is null || corners.Length <= 4) corners = new Vector3[5];
        if (camera.Orthographic)
        {
            CalculateOrthographicFrustumCorners(camera, ref Corners, vSizeScale, hSizeScale);
            var forward = Normalize(camera.Transform.Forward);
            for (var i = 0; i < 4; i++)
                if (!GetRayPlaneIntersection(plane, new Ray(Corners[i], forward), out corners[i])) return false;
        }
        else
        {
            for (var i = 0; i < 4; i++)
            {
                var x = i == 1 || i == 2 ? 1f : 0f;
                var y = i >= 2 ? 1f : 0f;
                if (!GetRayPlaneIntersection(plane, ViewportRay(camera, x, y), out corners[i])) return false;
            }
        }
        return GetRayPlaneIntersection(plane, ViewportRay(camera, 0.5f, 0.5f), out corners[4]);
    }

    /// <summary><see cref="GetPlaneCorners"/> for the plane through <paramref name="planePoint"/> with the normalized <paramref name="normal"/>.</summary>
    public static bool GetPlaneCornersEx(Vector3 normal, Vector3 planePoint, Camera camera, ref Vector3[] corners, float vSizeScale, float hSizeScale) =>
        GetPlaneCorners(PlaneThrough(normal, planePoint), camera, ref corners, vSizeScale, hSizeScale);

    /// <summary>The point of <paramref name="plane"/> hit by the ray through the centre of the view.</summary>
    public static bool GetPlaneCornersCenterRef(Plane plane, Camera camera, ref Vector3 corner) =>
        GetRayPlaneIntersection(plane, ViewportRay(camera, 0.5f, 0.5f), out corner);

    /// <summary>The point of <paramref name="plane"/> hit by the ray through the centre of the view.</summary>
    public static bool GetPlaneCornersCenterOut(Plane plane, Camera camera, out Vector3 corner) =>
        GetRayPlaneIntersection(plane, ViewportRay(camera, 0.5f, 0.5f), out corner);

    /// <summary>
    /// Where <paramref name="ray"/> meets <paramref name="plane"/> ahead of its origin (t &gt; 0); a ray parallel to
    /// the plane or a hit behind the origin answers false with the zero vector.
    /// </summary>
    public static bool GetRayPlaneIntersection(Plane plane, Ray ray, out Vector3 intersection)
    {
        var direction = Normalize(ray.Direction);
        var denominator = Vector3.Dot(direction, plane.Normal);
        if (denominator != 0f)
        {
            var t = (-Vector3.Dot(ray.Origin, plane.Normal) - plane.D) / denominator;
            if (t > 0f)
            {
                intersection = ray.Origin + direction * t;
                return true;
            }
        }
        intersection = Vector3.Zero;
        return false;
    }

    /// <summary><see cref="GetRayPlaneIntersection"/> with the plane through <paramref name="planePoint"/> with the normalized <paramref name="normal"/>.</summary>
    public static bool GetRayPlaneIntersectionRef(Vector3 normal, Vector3 planePoint, Ray ray, ref Vector3 intersection) =>
        GetRayPlaneIntersection(PlaneThrough(normal, planePoint), ray, out intersection);

    /// <summary><see cref="GetRayPlaneIntersection"/> with the plane through <paramref name="planePoint"/> with the normalized <paramref name="normal"/>.</summary>
    public static bool GetRayPlaneIntersectionOut(Vector3 normal, Vector3 planePoint, Ray ray, out Vector3 intersection) =>
        GetRayPlaneIntersection(PlaneThrough(normal, planePoint), ray, out intersection);

    /// <summary>True when the point lies in front of the camera and its viewport x and y are both in [0, 1].</summary>
    public static bool IsInCameraView(Vector3 worldPos, Camera camera)
    {
        var viewport = camera.WorldToViewportPoint(worldPos);
        var toPoint = Normalize(worldPos - camera.Transform.Position);
        return Vector3.Dot(toPoint, camera.Transform.Forward) > 0f
            && viewport.X >= 0f && viewport.X <= 1f && viewport.Y >= 0f && viewport.Y <= 1f;
    }

    /// <summary>
    /// Moves an orthographic camera along its forward axis so that the bottom-left corner of its view rectangle
    /// lies <paramref name="minDist"/> before the ground plane (or, from below the ground, 1 unit behind it).
    /// </summary>
    public static void CheckFrustumCorners(Camera camera, float minDist)
    {
        var t = camera.Transform;
        var p = t.Position;
        var f = t.Forward;
        var h = camera.Aspect * camera.OrthographicSize;
        var v = camera.OrthographicSize;
        var probe = p - t.Right * h - t.Up * v;
        if (probe.Y < 0f)
        {
            groundRay = new Ray(probe, -f);
            if (HitDistance(groundPlane, groundRay, out var distance)) t.Position = p - (distance + 1f) * f;
        }
        else
        {
            groundRay = new Ray(probe, f);
            if (HitDistance(groundPlane, groundRay, out var distance)) t.Position = p + (distance - minDist) * f;
        }
    }

    /// <summary>
    /// The ground footprint (5 entries, zero after a missed ray) the camera would have at
    /// <paramref name="orthographicSize"/> after <see cref="CheckFrustumCorners"/>; the camera keeps its size and position.
    /// </summary>
    public static Vector3[] GetCorners(Camera camera, float orthographicSize, float minDist, float vSizeScale, float hSizeScale)
    {
        var size = camera.OrthographicSize;
        var position = camera.Transform.Position;
        var corners = new Vector3[5];
        try
        {
            camera.OrthographicSize = orthographicSize;
            CheckFrustumCorners(camera, minDist);
            GetPlaneCornersEx(Vector3.UnitY, Vector3.Zero, camera, ref corners, vSizeScale, hSizeScale);
        }
        finally
        {
            camera.OrthographicSize = size;
            camera.Transform.Position = position;
        }
        return corners;
    }

    // The ray through a viewport point at depth 1 (see the type's summary).
    private static Ray ViewportRay(Camera camera, float x, float y)
    {
        var origin = camera.ViewportToWorldPoint(new Vector3(x, y, 1f));
        var direction = camera.Orthographic ? camera.Transform.Forward : origin - camera.Transform.Position;
        return new Ray(origin, Normalize(direction));
    }

    // The distance t > 0 along the ray to the plane, as the intersection computes it.
    private static bool HitDistance(Plane plane, Ray ray, out float distance)
    {
        var direction = Normalize(ray.Direction);
        var denominator = Vector3.Dot(direction, plane.Normal);
        distance = denominator == 0f ? 0f : (-Vector3.Dot(ray.Origin, plane.Normal) - plane.D) / denominator;
        return distance > 0f;
    }
}
#pragma warning restore IDE1006
