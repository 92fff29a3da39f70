using System.Numerics;
using Platform.Rendering;

namespace Platform.Engine;

/// <summary>
/// A shader known by name, with one or more passes; a pass may carry a GLSL fragment source that a drawing
/// backend compiles (a pass without one draws as the backend's plain textured pass). <see cref="Find"/>
/// answers only the shaders of the registry: the built-in ones (the effect shaders of
/// <see cref="EffectShaders"/> among them) and those registered by loaded content. Main thread.
/// </summary>
public sealed class Shader : EngineObject
{
    /// <summary>The render queue of opaque geometry.</summary>
    public const int GeometryQueue = 2000;

    /// <summary>The render queue of blended (transparent) drawing.</summary>
    public const int TransparentQueue = 3000;

    private static readonly Dictionary<string, Shader> s_registry = new(StringComparer.Ordinal);

    private static readonly string?[] s_plainPass = { null };

    private readonly string?[] _passes;

    private Shader(string name, int renderQueue, bool isSupported, string?[]? passes = null)
    {
        Name = name;
        RenderQueue = renderQueue;
        IsSupported = isSupported;
        _passes = passes is { Length: > 0 } ? passes : s_plainPass;
    }

    /// <summary>Number of passes, at least 1.</summary>
    public int PassCount => _passes.Length;

    /// <summary>The GLSL fragment source of a pass, or null for the backend's plain textured pass.</summary>
    public string? GetPassSource(int pass) => _passes[pass];

    /// <summary>The render queue of materials that do not set their own.</summary>
    public int RenderQueue { get; }

    /// <summary>False for a shader a material names but the registry does not know.</summary>
    public bool IsSupported { get; }

    /// <summary>The registered shader of that name, or null.</summary>
    public static Shader? Find(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        EnsureBuiltIns();
        return s_registry.GetValueOrDefault(name);
    }

    /// <summary>Registers a shader under its name (content that brings shaders calls this); the known shader when the name is taken.</summary>
    public static Shader Register(string name, int renderQueue = GeometryQueue)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        EnsureBuiltIns();
        if (s_registry.TryGetValue(name, out var known)) return known;
        var shader = new Shader(name, renderQueue, true);
        s_registry.Add(name, shader);
        return shader;
    }

    /// <summary>
    /// Registers a shader with passes given as GLSL fragment sources (each may be null for the plain pass); the
    /// known shader when the name is taken.
    /// </summary>
    public static Shader Register(string name, int renderQueue, params string?[] passSources)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(passSources);
        EnsureBuiltIns();
        if (s_registry.TryGetValue(name, out var known)) return known;
        var shader = new Shader(name, renderQueue, true, (string?[])passSources.Clone());
        s_registry.Add(name, shader);
        return shader;
    }

    /// <summary>The process-wide id of a property name; see <see cref="ShaderProperties.PropertyToID"/>.</summary>
    public static int PropertyToID(string name) => ShaderProperties.PropertyToID(name);

    public static void SetGlobalFloat(string name, float value) => ShaderProperties.SetGlobalFloat(PropertyToID(name), value);

    public static void SetGlobalFloat(int id, float value) => ShaderProperties.SetGlobalFloat(id, value);

    public static void SetGlobalVector(string name, Vector4 value) => ShaderProperties.SetGlobalVector(PropertyToID(name), value);

    public static void SetGlobalVector(int id, Vector4 value) => ShaderProperties.SetGlobalVector(id, value);

    /// <summary>A global colour (r, g, b, a in 0..1), stored as a vector.</summary>
    public static void SetGlobalColor(string name, Vector4 value) => SetGlobalVector(name, value);

    public static void SetGlobalMatrix(string name, Matrix4x4 value) => ShaderProperties.SetGlobalMatrix(PropertyToID(name), value);

    public static void SetGlobalMatrix(int id, Matrix4x4 value) => ShaderProperties.SetGlobalMatrix(id, value);

    public static void SetGlobalTexture(string name, RenderTexture? value) => ShaderProperties.SetGlobalTexture(PropertyToID(name), value);

    public static void SetGlobalTexture(int id, RenderTexture? value) => ShaderProperties.SetGlobalTexture(id, value);

    public static float GetGlobalFloat(string name) => ShaderProperties.GetGlobalFloat(PropertyToID(name));

    public static Vector4 GetGlobalVector(string name) => ShaderProperties.GetGlobalVector(PropertyToID(name));

    public static Matrix4x4 GetGlobalMatrix(string name) => ShaderProperties.GetGlobalMatrix(PropertyToID(name));

    public static RenderTexture? GetGlobalTexture(string name) => ShaderProperties.GetGlobalTexture(PropertyToID(name));

    /// <summary>An unregistered stand-in for a name the registry does not know (what a material made from a bare name gets).</summary>
    internal static Shader Unknown(string name) => new(name, GeometryQueue, false);

    private static void EnsureBuiltIns()
    {
        if (s_registry.Count > 0) return;
        Add("Default/Unlit", GeometryQueue);
        Add("Default/Lit", GeometryQueue);
        Add("Default/Sprite", TransparentQueue);
        Add("Default/UI", TransparentQueue);
        Add("Default/Particle", TransparentQueue);
        Add("Hidden/Error", GeometryQueue);
        foreach (var (name, passes) in EffectShaders.All)
            s_registry.Add(name, new Shader(name, name == EffectShaders.Fog ? TransparentQueue : GeometryQueue, true, passes));

        static void Add(string name, int queue) => s_registry.Add(name, new Shader(name, queue, true));
    }

    /// <summary>Back to the built-in shaders only, without global values.</summary>
    internal static void Reset()
    {
        s_registry.Clear();
        ShaderProperties.ResetGlobalsForTests();
    }
}
