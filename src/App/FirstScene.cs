using Platform.Engine;

namespace QZApplication.App;

/// <summary>The scene the App starts in: one entry object that the start-up code attaches to.</summary>
internal static class FirstScene
{
    public const string SceneName = "Main";

    public const string EntryObjectName = "Entry";

    /// <summary>Registers the scene (once) and loads it; main thread, after the engine loop is initialised.</summary>
    public static void Load()
    {
        if (!SceneManager.IsRegistered(SceneName)) SceneManager.Register(SceneName, Build);
        SceneManager.LoadScene(SceneName);
    }

    private static void Build(Scene scene) => _ = new GameObject(EntryObjectName);
}
