using System.Numerics;
using System.Runtime.InteropServices;

namespace Platform.Engine;

/// <summary>
/// The editor's debug drawing. Draw calls made from a gizmo callback during <see cref="EngineLoop.RunGizmos"/>
/// in the editor are recorded as <see cref="Commands"/> with the current <see cref="Color"/> and
/// <see cref="Matrix"/>; outside a gizmo pass, or in a player, they are ignored. Each pass clears the commands
/// and starts with a white colour and the identity matrix; the commands stay readable until the next pass.
/// Main thread only.
/// </summary>
public static class Gizmos
{
    private static readonly Vector4 s_white = Vector4.One;
    private static readonly List<GizmoCommand> s_commands = new(64);
    private static bool s_inPass;
    private static bool s_recording;

    /// <summary>The colour of the next draws, RGBA each 0..1.</summary>
    public static Vector4 Color { get; set; } = s_white;

    /// <summary>The local-to-world transform of the next draws.</summary>
    public static Matrix4x4 Matrix { get; set; } = Matrix4x4.Identity;

    /// <summary>The draws of the current or latest gizmo pass, in call order.</summary>
    public static ReadOnlySpan<GizmoCommand> Commands => CollectionsMarshal.AsSpan(s_commands);

    public static void DrawLine(Vector3 from, Vector3 to)
    {
        if (CanRecord()) s_commands.Add(GizmoCommand.Line(from, to, Color, Matrix));
    }

    /// <summary>A line from <paramref name="from"/> to <paramref name="from"/> + <paramref name="direction"/>.</summary>
    public static void DrawRay(Vector3 from, Vector3 direction)
    {
        if (CanRecord()) s_commands.Add(GizmoCommand.Line(from, from + direction, Color, Matrix));
    }

    public static void DrawWireSphere(Vector3 center, float radius)
    {
        if (CanRecord()) s_commands.Add(GizmoCommand.Sphere(GizmoKind.WireSphere, center, radius, Color, Matrix));
    }

    public static void DrawSphere(Vector3 center, float radius)
    {
        if (CanRecord()) s_commands.Add(GizmoCommand.Sphere(GizmoKind.Sphere, center, radius, Color, Matrix));
    }

    public static void DrawWireCube(Vector3 center, Vector3 size)
    {
        if (CanRecord()) s_commands.Add(GizmoCommand.Cube(GizmoKind.WireCube, center, size, Color, Matrix));
    }

    public static void DrawCube(Vector3 center, Vector3 size)
    {
        if (CanRecord()) s_commands.Add(GizmoCommand.Cube(GizmoKind.Cube, center, size, Color, Matrix));
    }

    /// <summary>A camera frustum with its apex at <paramref name="center"/>, looking along local +z.</summary>
    public static void DrawFrustum(Vector3 center, float fov, float maxRange, float minRange, float aspect)
    {
        if (CanRecord()) s_commands.Add(GizmoCommand.Frustum(center, fov, maxRange, minRange, aspect, Color, Matrix));
    }

    private static bool CanRecord()
    {
        if (!s_recording) return false;
        EngineRuntime.CheckMainThread();
        return true;
    }

    internal static void BeginPass()
    {
        if (s_inPass) throw new InvalidOperationException("RunGizmos is not re-entrant");
        s_commands.Clear();
        Color = s_white;
        Matrix = Matrix4x4.Identity;
        s_inPass = true;
        s_recording = Application.IsEditor;
    }

    internal static void EndPass()
    {
        s_inPass = false;
        s_recording = false;
    }

    internal static void Reset()
    {
        s_commands.Clear();
        Color = s_white;
        Matrix = Matrix4x4.Identity;
        s_inPass = false;
        s_recording = false;
    }
}
