using Platform.Engine;
using QZGame.Runtime.App.HotUpdate;

namespace QZApplication.App;

/// <summary>
/// The scene the App starts in: one entry object. The App's run gives it the entry behaviour <see cref="GameMain"/>,
/// which starts the system as soon as the scene loads.
/// </summary>
internal static class FirstScene
{
    public const string SceneName = "Main";

    public const string EntryObjectName = "Entry";

    private static bool s_withEntryBehaviour;

    /// <summary>
    /// Registers the scene (once) and loads it; with <paramref name="withEntryBehaviour"/> the entry object carries
    /// <see cref="GameMain"/>. Main thread, after the engine loop is initialised.
    /// </summary>
    public static void Load(bool withEntryBehaviour = false)
    {
        if (!SceneManager.IsRegistered(SceneName)) SceneManager.Register(SceneName, Build);
        s_withEntryBehaviour = withEntryBehaviour;
        SceneManager.LoadScene(SceneName);
    }

    private static void Build(Scene scene)
    {
        var entry = new GameObject(EntryObjectName);
        if (s_withEntryBehaviour) entry.AddComponent<GameMain>();
    }
}
