namespace Platform.Engine;

/// <summary>A material: a shader name and named float and colour properties. Copies share nothing.</summary>
public sealed class Material : EngineObject
{
    private readonly Dictionary<string, float> _floats;
    private readonly Dictionary<string, System.Numerics.Vector4> _colors;

    public Material(string shaderName)
    {
        ArgumentNullException.ThrowIfNull(shaderName);
        ShaderName = shaderName;
        Name = shaderName;
        _floats = new Dictionary<string, float>(StringComparer.Ordinal);
        _colors = new Dictionary<string, System.Numerics.Vector4>(StringComparer.Ordinal);
    }

    /// <summary>A new material with the name, shader and properties of <paramref name="source"/>.</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        ShaderName = source.ShaderName;
        Name = source.Name;
        _floats = new Dictionary<string, float>(source._floats, StringComparer.Ordinal);
        _colors = new Dictionary<string, System.Numerics.Vector4>(source._colors, StringComparer.Ordinal);
    }

    public string ShaderName { get; }

    public void SetFloat(string name, float value) => _floats[name] = value;

    /// <summary>The float property, 0 when it was never set.</summary>
    public float GetFloat(string name) => _floats.GetValueOrDefault(name);

    /// <summary>Sets a colour property (r, g, b, a in 0..1).</summary>
    public void SetColor(string name, System.Numerics.Vector4 value) => _colors[name] = value;

    /// <summary>The colour property, transparent black when it was never set.</summary>
    public System.Numerics.Vector4 GetColor(string name) => _colors.GetValueOrDefault(name);

    public bool HasProperty(string name) => _floats.ContainsKey(name) || _colors.ContainsKey(name);

    protected override EngineObject CreateCopy() => new Material(this);
}
