namespace Platform.Engine;

/// <summary>
/// A shader known by name. <see cref="Find"/> answers only the shaders of the registry: the built-in ones and
/// those registered by loaded content. Main thread.
/// </summary>
public sealed class Shader : EngineObject
{
    /// <summary>The render queue of opaque geometry.</summary>
    public const int GeometryQueue = 2000;

    /// <summary>The render queue of blended (transparent) drawing.</summary>
    public const int TransparentQueue = 3000;

    private static readonly Dictionary<string, Shader> s_registry = new(StringComparer.Ordinal);

    private Shader(string name, int renderQueue, bool isSupported)
    {
        Name = name;
        RenderQueue = renderQueue;
        IsSupported = isSupported;
    }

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

        static void Add(string name, int queue) => s_registry.Add(name, new Shader(name, queue, true));
    }

    /// <summary>Back to the built-in shaders only.</summary>
    internal static void Reset() => s_registry.Clear();
}
