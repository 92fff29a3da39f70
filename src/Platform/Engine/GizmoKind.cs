namespace Platform.Engine;

/// <summary>The shape of a recorded <see cref="GizmoCommand"/>.</summary>
public enum GizmoKind
{
    Line,
    WireSphere,
    Sphere,
    WireCube,
    Cube,
    Frustum,
}
