using System.Numerics;
using Platform.Rendering;

namespace Platform.Engine;

/// <summary>
/// The camera's matrices, target and post-render effects.
/// <para>
/// Matrix convention: <see cref="Matrix4x4"/> as <see cref="System.Numerics"/> uses it, points are row vectors
/// multiplied on the left (<c>Vector4.Transform(p, M)</c> is p × M). A product that column-vector notation writes
/// P × V × M (projection after view after model) is therefore <c>model * view * projection</c> here.
/// Camera space is right-handed and looks along its -Z (the OpenGL convention), so a point in front of the
/// camera has a negative camera-space z; clip space runs -1..1 in x, y and z, with w the point's depth.
/// </para>
/// </summary>
public sealed partial class Camera
{
    private List<IRenderImageEffect> _effects = new();

    /// <summary>Where the camera renders; null renders to the screen.</summary>
    public RenderTexture? TargetTexture { get; set; }

    /// <summary>The shader every renderer is drawn with instead of its own; null draws each with its own.</summary>
    public Shader? ReplacementShader { get; private set; }

    /// <summary>The replacement tag given with <see cref="ReplacementShader"/>; empty replaces every renderer's shader.</summary>
    public string ReplacementTag { get; private set; } = string.Empty;

    /// <summary>Draws every renderer with <paramref name="shader"/> until reset (an empty tag replaces all).</summary>
    public void SetReplacementShader(Shader shader, string replacementTag)
    {
        ArgumentNullException.ThrowIfNull(shader);
        ReplacementShader = shader;
        ReplacementTag = replacementTag ?? string.Empty;
    }

    public void ResetReplacementShader()
    {
        ReplacementShader = null;
        ReplacementTag = string.Empty;
    }

    /// <summary>World space to camera space (right-handed, looking along -Z; see the type's convention).</summary>
    public Matrix4x4 WorldToCameraMatrix
    {
        get
        {
            var t = Transform;
            return Matrix4x4.CreateTranslation(-t.Position)
                * Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(t.Rotation))
                * Matrix4x4.CreateScale(1f, 1f, -1f);
        }
    }

    /// <summary>
    /// Camera space to clip space with OpenGL depth (-1 at the near plane, 1 at the far plane): perspective from
    /// <see cref="FieldOfView"/>, or orthographic from <see cref="OrthographicSize"/>, at <see cref="Aspect"/>.
    /// </summary>
    public Matrix4x4 ProjectionMatrix
    {
        get
        {
            float near = NearClipPlane, far = FarClipPlane, aspect = Aspect;
            var m = default(Matrix4x4);
            if (Orthographic)
            {
                var size = OrthographicSize;
                m.M11 = 1f / (aspect * size);
                m.M22 = 1f / size;
                m.M33 = -2f / (far - near);
                m.M43 = -(far + near) / (far - near);
                m.M44 = 1f;
            }
            else
            {
                var f = 1f / MathF.Tan(FieldOfView * (MathF.PI / 360f));
                m.M11 = f / aspect;
                m.M22 = f;
                m.M33 = (far + near) / (near - far);
                m.M34 = -1f;
                m.M43 = 2f * far * near / (near - far);
            }
            return m;
        }
    }

    /// <summary>The camera's post-render effects: enabled <see cref="IRenderImageEffect"/> behaviours of its object, in component order, into a reused list.</summary>
    internal List<IRenderImageEffect> CollectEffects()
    {
        _effects.Clear();
        GameObject.GetComponents(_effects);
        for (var i = _effects.Count - 1; i >= 0; i--)
            if (_effects[i] is Behaviour { IsActiveAndEnabled: false }) _effects.RemoveAt(i);
        return _effects;
    }
}
