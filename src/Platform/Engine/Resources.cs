namespace Platform.Engine;

/// <summary>
/// Resources built into the app, by name. The host and tests register them (an asset, or a factory called
/// on the first load); a load of a missing or destroyed resource answers null. Main thread only.
/// </summary>
public static class Resources
{
    private static readonly Dictionary<string, EngineObject> s_loaded = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, Func<EngineObject?>> s_factories = new(StringComparer.Ordinal);

    /// <summary>Registers (or replaces) the built-in resource <paramref name="path"/>.</summary>
    public static void Register(string path, EngineObject asset)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentNullException.ThrowIfNull(asset);
        s_factories.Remove(path);
        s_loaded[path] = asset;
    }

    /// <summary>Registers a resource made by <paramref name="factory"/> on its first load.</summary>
    public static void Register(string path, Func<EngineObject?> factory)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentNullException.ThrowIfNull(factory);
        s_loaded.Remove(path);
        s_factories[path] = factory;
    }

    public static EngineObject? Load(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (s_loaded.TryGetValue(path, out var asset))
        {
            if (asset) return asset;
            s_loaded.Remove(path);
            return null;
        }
        if (!s_factories.Remove(path, out var factory)) return null;
        try
        {
            asset = factory();
        }
        catch (Exception e)
        {
            Debug.LogException(e);
            return null;
        }
        if (asset is null) return null;
        if (asset.Name.Length == 0) asset.Name = Path.GetFileName(path);
        s_loaded[path] = asset;
        return asset;
    }

    /// <summary>The resource <paramref name="path"/> when it is a <typeparamref name="T"/>, else null.</summary>
    public static T? Load<T>(string path) where T : EngineObject => Load(path) as T;

    /// <summary>Releases nothing in this stand-in (assets live as long as they are referenced); completes at once.</summary>
    public static Task UnloadUnusedAssets() => Task.CompletedTask;

    internal static void Reset()
    {
        s_loaded.Clear();
        s_factories.Clear();
    }
}
