using System.Numerics;

namespace Platform.Engine;

/// <summary>
/// A view into the scene from its object's transform, looking along the object's forward (+Z) with +Y up.
/// It covers the whole emulated screen: viewport points run 0..1 from the bottom-left corner, screen points
/// are pixels of <see cref="Screen"/> from the bottom-left corner, and the z of either is the depth in world
/// units along the camera's forward. The transform's scale is ignored. World space is left-handed (X right,
/// Y up, Z forward); the matrices of <c>Camera.Rendering.cs</c> state their convention. Main thread.
/// </summary>
public sealed partial class Camera : Behaviour
{
    /// <summary>The tag that marks the main camera.</summary>
    public const string MainCameraTag = "MainCamera";

    private static readonly List<Camera> s_cameras = new();

    internal Camera() => s_cameras.Add(this);

    /// <summary>The first enabled camera on an active object tagged <see cref="MainCameraTag"/>, in creation order; null when there is none.</summary>
    public static Camera? Main
    {
        get
        {
            for (var i = 0; i < s_cameras.Count; i++)
            {
                var camera = s_cameras[i];
                if (camera.IsActiveAndEnabled && camera.GameObject.CompareTag(MainCameraTag)) return camera;
            }
            return null;
        }
    }

    /// <summary>Parallel projection when true, perspective otherwise.</summary>
    public bool Orthographic { get; set; }

    /// <summary>Half the height of the view in world units (orthographic).</summary>
    public float OrthographicSize { get; set; } = 5f;

    /// <summary>The vertical field of view in degrees (perspective).</summary>
    public float FieldOfView { get; set; } = 60f;

    public float NearClipPlane { get; set; } = 0.3f;

    public float FarClipPlane { get; set; } = 1000f;

    /// <summary>The clear colour, r, g, b, a in 0..1.</summary>
    public Vector4 BackgroundColor { get; set; } = new(0f, 0f, 0f, 1f);

    /// <summary>Drawing order among cameras: lower depths draw first.</summary>
    public float Depth { get; set; }

    /// <summary>The layers this camera draws, one bit per layer; all by default.</summary>
    public int CullingMask { get; set; } = -1;

    /// <summary>Width over height of the screen.</summary>
    public float Aspect => (float)Screen.Width / Screen.Height;

    /// <summary>A world point as a viewport point (x, y in 0..1 across the view, z its depth).</summary>
    public Vector3 WorldToViewportPoint(Vector3 position)
    {
        var t = Transform;
        var local = Vector3.Transform(position - t.Position, Quaternion.Inverse(t.Rotation));
        var (halfWidth, halfHeight) = HalfExtents(local.Z);
        return new Vector3(0.5f + local.X / (2f * halfWidth), 0.5f + local.Y / (2f * halfHeight), local.Z);
    }

    /// <summary>The world point at viewport point (x, y) and depth z.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 position)
    {
        var (halfWidth, halfHeight) = HalfExtents(position.Z);
        var local = new Vector3((position.X - 0.5f) * 2f * halfWidth, (position.Y - 0.5f) * 2f * halfHeight, position.Z);
        var t = Transform;
        return t.Position + Vector3.Transform(local, t.Rotation);
    }

    /// <summary>A world point as a screen point (pixels from the bottom left, z its depth).</summary>
    public Vector3 WorldToScreenPoint(Vector3 position)
    {
        var v = WorldToViewportPoint(position);
        return new Vector3(v.X * Screen.Width, v.Y * Screen.Height, v.Z);
    }

    /// <summary>The world point at screen point (x, y) and depth z.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 position) =>
        ViewportToWorldPoint(new Vector3(position.X / Screen.Width, position.Y / Screen.Height, position.Z));

    /// <summary>The ray through viewport point (x, y) from the near plane (z is ignored).</summary>
    public Ray ViewportPointToRay(Vector3 position)
    {
        var t = Transform;
        var origin = ViewportToWorldPoint(new Vector3(position.X, position.Y, NearClipPlane));
        if (Orthographic) return new Ray(origin, t.Forward);
        var (halfWidth, halfHeight) = HalfExtents(1f);
        var local = new Vector3((position.X - 0.5f) * 2f * halfWidth, (position.Y - 0.5f) * 2f * halfHeight, 1f);
        return new Ray(origin, Vector3.Transform(local, t.Rotation));
    }

    /// <summary>The ray through screen point (x, y) from the near plane (z is ignored).</summary>
    public Ray ScreenPointToRay(Vector3 position) =>
        ViewportPointToRay(new Vector3(position.X / Screen.Width, position.Y / Screen.Height, 0f));

    // Half the width and height of the view at a depth.
    private (float HalfWidth, float HalfHeight) HalfExtents(float depth)
    {
        var halfHeight = Orthographic
            ? OrthographicSize
            : depth * MathF.Tan(FieldOfView * (MathF.PI / 360f));
        return (halfHeight * Aspect, halfHeight);
    }

    protected override void OnObjectDestroyed() => s_cameras.Remove(this);

    internal override void ResetCopiedState(GameObject owner)
    {
        base.ResetCopiedState(owner);
        _effects = new List<Rendering.IRenderImageEffect>();
        s_cameras.Add(this);
    }

    /// <summary>Every live camera in creation order (enabled or not); the renderer reads it each frame.</summary>
    internal static List<Camera> AllCameras => s_cameras;

    /// <summary>Forgets every camera, for tests (the objects are forgotten with them).</summary>
    internal static void Reset() => s_cameras.Clear();
}
