using System.Numerics;

namespace Platform.Engine;

/// <summary>
/// A material: a shader, a render queue and named float and colour properties (colours are r, g, b, a in 0..1).
/// Copies share nothing. Main thread.
/// </summary>
public sealed class Material : EngineObject
{
    /// <summary>The render-queue value that means "the shader's queue".</summary>
    public const int ShaderRenderQueue = -1;

    private readonly Dictionary<string, float> _floats;
    private readonly Dictionary<string, Vector4> _colors;
    private Shader _shader;
    private int _renderQueue = ShaderRenderQueue;

    public Material(Shader shader)
    {
        ArgumentNullException.ThrowIfNull(shader);
        _shader = shader;
        Name = shader.Name;
        _floats = new Dictionary<string, float>(StringComparer.Ordinal);
        _colors = new Dictionary<string, Vector4>(StringComparer.Ordinal);
    }

    /// <summary>A material of the registered shader of that name, or of an unsupported stand-in when none is registered.</summary>
    public Material(string shaderName) : this(Shader.Find(shaderName) ?? Shader.Unknown(shaderName)) { }

    /// <summary>A new material with the name, shader, render queue and properties of <paramref name="source"/>.</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        _shader = source._shader;
        _renderQueue = source._renderQueue;
        Name = source.Name;
        _floats = new Dictionary<string, float>(source._floats, StringComparer.Ordinal);
        _colors = new Dictionary<string, Vector4>(source._colors, StringComparer.Ordinal);
    }

    public Shader Shader
    {
        get => _shader;
        set => _shader = value ?? throw new ArgumentNullException(nameof(value));
    }

    public string ShaderName => _shader.Name;

    /// <summary>The drawing order group; the shader's queue until set. Setting <see cref="ShaderRenderQueue"/> returns to it.</summary>
    public int RenderQueue
    {
        get => _renderQueue == ShaderRenderQueue ? _shader.RenderQueue : _renderQueue;
        set
        {
            if (value < ShaderRenderQueue || value > 5000)
                throw new ArgumentOutOfRangeException(nameof(value), value, "render queue must be -1 or 0 to 5000");
            _renderQueue = value;
        }
    }

    public void SetFloat(string name, float value) => _floats[name] = value;

    /// <summary>The float property, 0 when it was never set.</summary>
    public float GetFloat(string name) => _floats.GetValueOrDefault(name);

    public void SetColor(string name, Vector4 value) => _colors[name] = value;

    /// <summary>The colour property, transparent black when it was never set.</summary>
    public Vector4 GetColor(string name) => _colors.GetValueOrDefault(name);

    public bool HasProperty(string name) => _floats.ContainsKey(name) || _colors.ContainsKey(name);

    protected override EngineObject CreateCopy() => new Material(this);
}
