using System.Numerics;
using Platform.Rendering;

namespace Platform.Engine;

/// <summary>
/// A material: a shader with its passes, a render queue and shader values by name or by property id: floats,
/// vectors (colours are r, g, b, a in 0..1), matrices and textures. Copies share nothing but the textures. Main thread.
/// </summary>
public sealed class Material : EngineObject
{
    /// <summary>The render-queue value that means "the shader's queue".</summary>
    public const int ShaderRenderQueue = -1;

    private readonly ShaderValues _values = new();
    private Shader _shader;
    private int _renderQueue = ShaderRenderQueue;

    public Material(Shader shader)
    {
        ArgumentNullException.ThrowIfNull(shader);
        _shader = shader;
        Name = shader.Name;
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
        _values.CopyFrom(source._values);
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

    /// <summary>Passes of the shader; a blit names one by index.</summary>
    public int PassCount => _shader.PassCount;

    internal ShaderValues Values => _values;

    public void SetFloat(string name, float value) => _values.SetFloat(ShaderProperties.PropertyToID(name), value);

    public void SetFloat(int id, float value) => _values.SetFloat(id, value);

    /// <summary>The float property, 0 when it was never set.</summary>
    public float GetFloat(string name) => _values.GetFloat(ShaderProperties.PropertyToID(name));

    public float GetFloat(int id) => _values.GetFloat(id);

    public void SetColor(string name, Vector4 value) => SetVector(name, value);

    /// <summary>The colour property, transparent black when it was never set.</summary>
    public Vector4 GetColor(string name) => GetVector(name);

    public void SetVector(string name, Vector4 value) => _values.SetVector(ShaderProperties.PropertyToID(name), value);

    public void SetVector(int id, Vector4 value) => _values.SetVector(id, value);

    /// <summary>The vector property, zero when it was never set.</summary>
    public Vector4 GetVector(string name) => _values.GetVector(ShaderProperties.PropertyToID(name));

    public void SetMatrix(string name, Matrix4x4 value) => _values.SetMatrix(ShaderProperties.PropertyToID(name), value);

    public void SetMatrix(int id, Matrix4x4 value) => _values.SetMatrix(id, value);

    /// <summary>The matrix property, identity when it was never set.</summary>
    public Matrix4x4 GetMatrix(string name) => _values.GetMatrix(ShaderProperties.PropertyToID(name));

    public void SetTexture(string name, RenderTexture? value) => _values.SetTexture(ShaderProperties.PropertyToID(name), value);

    public void SetTexture(int id, RenderTexture? value) => _values.SetTexture(id, value);

    /// <summary>The texture property, null when it was never set.</summary>
    public RenderTexture? GetTexture(string name) => _values.GetTexture(ShaderProperties.PropertyToID(name));

    public bool HasProperty(string name) => _values.Has(ShaderProperties.PropertyToID(name));

    protected override EngineObject CreateCopy() => new Material(this);
}
