using System.Numerics;

namespace Platform.Engine;

/// <summary>
/// One gizmo draw as recorded by <see cref="Gizmos"/>: the shape, its points in the space of <see cref="Matrix"/>,
/// and the colour and matrix current at the call. Which members carry a value depends on <see cref="Kind"/>.
/// </summary>
public readonly struct GizmoCommand
{
    private readonly Vector3 _a;
    private readonly Vector3 _b;
    private readonly Vector4 _scalars;

    private GizmoCommand(GizmoKind kind, Vector3 a, Vector3 b, Vector4 scalars, Vector4 color, Matrix4x4 matrix)
    {
        Kind = kind;
        _a = a;
        _b = b;
        _scalars = scalars;
        Color = color;
        Matrix = matrix;
    }

    public GizmoKind Kind { get; }

    /// <summary>RGBA, each 0..1.</summary>
    public Vector4 Color { get; }

    /// <summary>The local-to-world transform the points are given in.</summary>
    public Matrix4x4 Matrix { get; }

    /// <summary>Line: the start.</summary>
    public Vector3 From => _a;

    /// <summary>Line: the end.</summary>
    public Vector3 To => _b;

    /// <summary>Sphere, cube, frustum: the centre (for a frustum, the apex).</summary>
    public Vector3 Center => _a;

    /// <summary>Cube: the edge lengths.</summary>
    public Vector3 Size => _b;

    /// <summary>Sphere: the radius.</summary>
    public float Radius => _scalars.X;

    /// <summary>Frustum: the vertical field of view in degrees.</summary>
    public float Fov => _scalars.X;

    /// <summary>Frustum: the distance of the far plane.</summary>
    public float MaxRange => _scalars.Y;

    /// <summary>Frustum: the distance of the near plane.</summary>
    public float MinRange => _scalars.Z;

    /// <summary>Frustum: width over height.</summary>
    public float Aspect => _scalars.W;

    internal static GizmoCommand Line(Vector3 from, Vector3 to, Vector4 color, Matrix4x4 matrix) =>
        new(GizmoKind.Line, from, to, default, color, matrix);

    internal static GizmoCommand Sphere(GizmoKind kind, Vector3 center, float radius, Vector4 color, Matrix4x4 matrix) =>
        new(kind, center, default, new Vector4(radius, 0f, 0f, 0f), color, matrix);

    internal static GizmoCommand Cube(GizmoKind kind, Vector3 center, Vector3 size, Vector4 color, Matrix4x4 matrix) =>
        new(kind, center, size, default, color, matrix);

    internal static GizmoCommand Frustum(Vector3 center, float fov, float maxRange, float minRange, float aspect, Vector4 color, Matrix4x4 matrix) =>
        new(GizmoKind.Frustum, center, default, new Vector4(fov, maxRange, minRange, aspect), color, matrix);

    public override string ToString() => Kind switch
    {
        GizmoKind.Line => "Line " + From + " -> " + To + " " + Color,
        GizmoKind.WireSphere or GizmoKind.Sphere => Kind + " " + Center + " r=" + Radius + " " + Color,
        GizmoKind.WireCube or GizmoKind.Cube => Kind + " " + Center + " size=" + Size + " " + Color,
        _ => "Frustum " + Center + " fov=" + Fov + " range=" + MinRange + ".." + MaxRange + " aspect=" + Aspect + " " + Color,
    };
}
