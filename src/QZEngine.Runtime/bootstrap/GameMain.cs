using System.Numerics;
using Platform.Engine;
using Platform.Skeletal;
using QZEngine.Runtime.AOT;
using QZEngine.Runtime.Meta;
using QZEngine.Runtime.Net;
using QZEngine.Runtime.Services;
using QZEngine.Runtime.Utils;

namespace QZGame.Runtime.App.HotUpdate;

/// <summary>
/// The entry behaviour of the first scene. When created it installs the inert skeletal editor hook, makes the
/// loading screen the view <see cref="Main"/> hands to the hot update and becomes <see cref="Instance"/>. On its
/// first enable it adds <see cref="Main"/> to its own object, copies its switches into it, runs
/// <see cref="Main.Init"/>, switches the "Bundle" logger on and runs <see cref="Main.onStart"/>; then it keeps
/// the debug console outside production stages and destroys it on them. Only the first enable in the process
/// starts anything: a later one (a second entry, or this one enabled again) is refused with an error line,
/// since it would add a second main behaviour and rebuild the base root under the running one. Main thread only.
/// </summary>
#pragma warning disable IDE1006, CA1051 // The switches are the entry's editor fields, named as game code reads them.
public sealed class GameMain : ScriptBehaviour
{
    private static bool s_started;

    /// <summary>The UI design resolution in pixels.</summary>
    public Vector2 DesignResolution = new(1080, 1920);

    /// <summary>Editor: run the hot update (the game update and the hot-update bundles).</summary>
    public bool EditorHotUpdate;

    /// <summary>Editor: load from bundles.</summary>
    public bool EditorLoadBundle;

    /// <summary>Editor: load assets from bundles.</summary>
    public bool EditorLoadAsset;

    /// <summary>Editor: fetch web resources from the web.</summary>
    public bool EditorRequestWebResources;

    /// <summary>Editor: finish the first start with a simulated restart.</summary>
    public bool EditorSimulateHotUpdateRestart;

    /// <summary>Resource logging: the "Bundle" logger's threshold is <c>Info</c> instead of <c>Error</c>.</summary>
    public bool EditorEnableResLog;

    /// <summary>Read the dynamic files from the app package.</summary>
    public bool LoadDynamicFileFromLocal;

    /// <summary>The scene's debug console object, or none.</summary>
    public GameObject? DebugConsole;

    /// <summary>Not read by the shell.</summary>
    public bool EditorDownloadDynamic;

    /// <summary>Not read by the shell.</summary>
    public bool EditorLoadScriptFromBundleAsset;

    /// <summary>Not read by the shell.</summary>
    public bool isRestart;

    /// <summary>Not read by the shell.</summary>
    public float delay;

    /// <summary>Not read by the shell.</summary>
    public float delayRange;

    /// <summary>The main behaviour this entry created.</summary>
    public Main? _EngineMain;

    /// <summary>The live entry.</summary>
    public static GameMain? Instance { get; private set; }

    /// <summary>Deactivates the debug console when it is set.</summary>
    public void HideConsole()
    {
        if (DebugConsole) DebugConsole!.SetActive(false);
    }

    protected override void Awake()
    {
        SkeletonEditor.Utilities = new SkeletonAnimUtils { IsPlaying = false };
        Main.HotUpdateView = Singleton<HULoading>.Instance;
        Instance = this;
    }

    protected override void OnEnable()
    {
        if (s_started)
        {
            Debug.LogError("GameMain: the app is already started; a second enable is refused");
            return;
        }
        s_started = true;

        var main = GameObject.AddComponent<Main>();
        _EngineMain = main;
        main.simulateGameUpdate = EditorHotUpdate;
        main.simulateHotUpdateBundle = EditorHotUpdate;
        main.simulateBundle = EditorLoadBundle;
        main.simulateAsset = EditorLoadAsset;
        main.simulateWebResources = EditorRequestWebResources;
        main.simulateHotUpdateRestart = EditorSimulateHotUpdateRestart;
        main.designResolution = DesignResolution;
        main.loadDynamicFileFromLocal = LoadDynamicFileFromLocal;

        main.Init();
        QZServices.GetRequired<IQZLogger>(LoggerKeys.Bundle).Enabled = true;
        main.onStart();

        if (!DebugConsole) return;
        if (GateConfig.IsProduction())
        {
            Destroy(DebugConsole);
            return;
        }
        DebugConsole!.SetActive(true);
        DontDestroyOnLoad(DebugConsole);
    }

    /// <summary>Sets the started guard as a first enable does (tests).</summary>
    internal static void MarkStartedForTests() => s_started = true;

    /// <summary>Forgets the entry and the started guard (tests).</summary>
    internal static void ResetForTests()
    {
        s_started = false;
        Instance = null;
    }
}
#pragma warning restore IDE1006, CA1051
