namespace Platform.Engine;

/// <summary>
/// Scenes by name. A scene's content is built by code registered under its name (there are no scene files);
/// loading a scene destroys the objects of the current one, except those kept across loads.
/// </summary>
public static class SceneManager
{
    /// <summary>Name of the scene that holds the objects kept across scene loads.</summary>
    public const string PersistentSceneName = "Persistent";

    /// <summary>Raised on the main thread after a scene was built.</summary>
    public static event Action<Scene>? SceneLoaded;

    /// <summary>The scene new objects go to.</summary>
    public static Scene ActiveScene => EngineRuntime.ActiveScene;

    /// <summary>Registers (or replaces) the builder of the scene <paramref name="name"/>; it creates the scene's objects.</summary>
    public static void Register(string name, Action<Scene> build)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(build);
        EngineRuntime.SceneBuilders[name] = build;
    }

    public static bool IsRegistered(string name) => EngineRuntime.SceneBuilders.ContainsKey(name);

    /// <summary>
    /// Loads the registered scene <paramref name="name"/>. Outside a frame it loads at once; during a frame it
    /// loads at the end of that frame. An unknown name is a programming error.
    /// </summary>
    public static void LoadScene(string name)
    {
        EngineRuntime.CheckMainThread();
        if (!EngineRuntime.SceneBuilders.ContainsKey(name))
            throw new ArgumentException("scene '" + name + "' is not registered", nameof(name));
        if (EngineRuntime.InFrame) EngineRuntime.PendingSceneLoad = name;
        else EngineRuntime.LoadSceneNow(name);
    }

    /// <summary>The loaded scenes: the active one, then the scene of objects kept across loads (when it holds any).</summary>
    public static IReadOnlyList<Scene> GetLoadedScenes() => EngineRuntime.LoadedScenes();

    internal static void RaiseSceneLoaded(Scene scene)
    {
        try
        {
            SceneLoaded?.Invoke(scene);
        }
        catch (Exception e)
        {
            Debug.LogException(e);
        }
    }

    internal static void ResetForTests() => SceneLoaded = null;
}
