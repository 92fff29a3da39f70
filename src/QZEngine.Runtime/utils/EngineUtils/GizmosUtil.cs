using System.Numerics;
using Platform.Engine;

namespace QZEngine.Runtime.EngineUtils;

/// <summary>
/// Colour-saving wrappers over the editor's debug drawing: each call draws in the colour given (RGBA, 0..1) and
/// then puts the previous debug-drawing colour back. Every drawing call does nothing, colour included, unless
/// <see cref="Enable"/> is set and the app runs in the editor; shapes appear only when drawn from a gizmo
/// callback. Main thread only.
/// </summary>
public static class GizmosUtil
{
    /// <summary>Switches the drawing calls on; false at start.</summary>
    public static bool Enable { get; set; }

#pragma warning disable IDE1006 // Names kept as the runtime's contract with game code spells them.
    /// <summary>The debug-drawing colour itself (not gated by <see cref="Enable"/>).</summary>
    public static Vector4 color
#pragma warning restore IDE1006
    {
        get => Gizmos.Color;
        set => Gizmos.Color = value;
    }

    private static bool Active => Enable && Application.IsEditor;

    public static void DrawLine(Vector3 from, Vector3 to, Vector4 colour)
    {
        if (!Active) return;
        using var _ = new ColourScope(colour);
        Gizmos.DrawLine(from, to);
    }

    /// <summary>The closed outline p1-p2-p3-p4-p1.</summary>
    public static void DrawRect(Vector3 p1, Vector3 p2, Vector3 p3, Vector3 p4, Vector4 colour)
    {
        if (!Active) return;
        using var _ = new ColourScope(colour);
        Outline(p1, p2, p3, p4);
    }

    /// <summary>The closed outline of the rectangle on the plane y = 0 through (minX, minZ), (minX, maxZ), (maxX, maxZ), (maxX, minZ).</summary>
    public static void DrawRectMinMax(float minX, float maxX, float minZ, float maxZ, Vector4 colour)
    {
        if (!Active) return;
        using var _ = new ColourScope(colour);
        Outline(new Vector3(minX, 0f, minZ), new Vector3(minX, 0f, maxZ), new Vector3(maxX, 0f, maxZ), new Vector3(maxX, 0f, minZ));
    }

    /// <summary>
    /// Lines from each point <paramref name="pointStartIdx"/> .. <paramref name="pointEndIdx"/> - 1 to the next,
    /// and from point <paramref name="pointEndIdx"/> back to point <paramref name="pointStartIdx"/>. Draws nothing
    /// unless 0 &lt;= start &lt; end &lt; the number of points.
    /// </summary>
    public static void DrawPolygon(Vector3[]? points, Vector4 colour, int pointStartIdx, int pointEndIdx)
    {
        if (!Active) return;
        if (points is null || points.Length == 0 || pointStartIdx < 0 || pointStartIdx >= pointEndIdx || pointEndIdx >= points.Length) return;
        using var _ = new ColourScope(colour);
        for (var i = pointStartIdx; i < pointEndIdx; i++) Gizmos.DrawLine(points[i], points[i + 1]);
        Gizmos.DrawLine(points[pointEndIdx], points[pointStartIdx]);
    }

    /// <summary>Lines between consecutive points and from the last back to the first; nothing for an empty list.</summary>
    public static void DrawPolygonEx(IReadOnlyList<Vector3>? points, Vector4 colour)
    {
        if (!Active) return;
        if (points is null || points.Count == 0) return;
        using var _ = new ColourScope(colour);
        var last = points.Count - 1;
        for (var i = 0; i < last; i++) Gizmos.DrawLine(points[i], points[i + 1]);
        Gizmos.DrawLine(points[last], points[0]);
    }

    public static void DrawWireSphere(Vector3 centre, float radius, Vector4 colour)
    {
        if (!Active) return;
        using var _ = new ColourScope(colour);
        Gizmos.DrawWireSphere(centre, radius);
    }

    public static void DrawSphere(Vector3 centre, float radius, Vector4 colour)
    {
        if (!Active) return;
        using var _ = new ColourScope(colour);
        Gizmos.DrawSphere(centre, radius);
    }

    public static void DrawWireCube(Vector3 centre, Vector3 size, Vector4 colour)
    {
        if (!Active) return;
        using var _ = new ColourScope(colour);
        Gizmos.DrawWireCube(centre, size);
    }

    public static void DrawCube(Vector3 centre, Vector3 size, Vector4 colour)
    {
        if (!Active) return;
        using var _ = new ColourScope(colour);
        Gizmos.DrawCube(centre, size);
    }

    /// <summary>A camera frustum with its apex at <paramref name="centre"/>; <paramref name="fov"/> in degrees.</summary>
    public static void DrawFrustum(Vector3 centre, float fov, float maxRange, float minRange, float aspect, Vector4 colour)
    {
        if (!Active) return;
        using var _ = new ColourScope(colour);
        Gizmos.DrawFrustum(centre, fov, maxRange, minRange, aspect);
    }

    /// <summary>A line from the ray's origin to origin + direction (the direction is of unit length).</summary>
    public static void DrawRay(Ray ray, Vector4 colour) => DrawRay(ray.Origin, ray.Direction, colour);

    /// <summary>A line from <paramref name="from"/> to <paramref name="from"/> + <paramref name="direction"/>.</summary>
    public static void DrawRay(Vector3 from, Vector3 direction, Vector4 colour)
    {
        if (!Active) return;
        using var _ = new ColourScope(colour);
        Gizmos.DrawRay(from, direction);
    }

    /// <summary>Switches the drawing calls off again. For tests.</summary>
    internal static void ResetForTests() => Enable = false;

    private static void Outline(Vector3 p1, Vector3 p2, Vector3 p3, Vector3 p4)
    {
        Gizmos.DrawLine(p1, p2);
        Gizmos.DrawLine(p2, p3);
        Gizmos.DrawLine(p3, p4);
        Gizmos.DrawLine(p4, p1);
    }

    /// <summary>Sets the debug-drawing colour and puts the previous one back on dispose.</summary>
    private readonly ref struct ColourScope
    {
        private readonly Vector4 _saved;

        public ColourScope(Vector4 colour)
        {
            _saved = Gizmos.Color;
            Gizmos.Color = colour;
        }

        public void Dispose() => Gizmos.Color = _saved;
    }
}
