using System.Numerics;
using Platform.CodeLoading;
using Platform.Engine;
using Platform.UI;
using QZEngine.Runtime.HotUpdate;
using QZEngine.Runtime.Meta;
using QZEngine.Runtime.Net;
using QZEngine.Runtime.SDK;
using QZEngine.Runtime.Services;
using QZEngine.Runtime.UI;
using QZEngine.Runtime.Utils;

namespace QZGame.Runtime.App.HotUpdate;

/// <summary>
/// The main behaviour, added by <see cref="GameMain"/> on its first enable and kept for the whole process. It
/// runs the start-up settings, drives the "Engine" and "Game" module services through their lifecycle and the
/// frame loop, starts the hot update, enters the game once the update reports nothing to do, restarts the
/// services after an update and disposes everything when the app quits. Everything runs on the main thread
/// except the first half-step of the restart continuation, which waits a frame from a pool thread and then
/// switches to the main thread before it touches a service.
/// </summary>
#pragma warning disable IDE1006, CA1051 // Names kept as game code and the delayed call by name spell them.
public sealed partial class Main : ScriptBehaviour, ISettingUpStrategy
{
    /// <summary>The font the UI toolkit uses unless a text names another.</summary>
    public const string DefaultFont = "NotoSans-SemiBold";

    /// <summary>The key of the engine's module service.</summary>
    public const string EngineModuleKey = "Engine";

    /// <summary>The key of the game's module service.</summary>
    public const string GameModuleKey = "Game";

    /// <summary>The game code module that holds the game's set-up class.</summary>
    public const string GameSetUpModule = "QZGame.Runtime.Booststrap";

    /// <summary>The game's set-up class, by full name.</summary>
    public const string GameSetUpClass = "QZGame.Runtime.Booststrap.GameServiceSettingUp";

    /// <summary>Seconds of game time between the end of a hot update and the restart.</summary>
    public const float RestartDelay = 0.1f;

    /// <summary>Seconds between two background soft-update checks.</summary>
    public const int SoftHotUpdateInterval = 600;

    private static bool _executedDllHotupdate;

    private IGameModuleService? _engineModuleService;
    private IGameModuleService? _gameModuleService;
    private readonly CodeModuleLoader _codeModules = new();

    /// <summary>The hot update has finished and a restart is pending.</summary>
    public bool isFinishHotUpdate;

    public bool simulateGameUpdate;
    public bool simulateBundle;
    public bool simulateAsset;
    public bool simulateHotUpdateBundle;
    public bool simulateWebResources;
    public bool simulateHotUpdateRestart;
    public Vector2 designResolution = new(1080, 1920);
    public bool loadDynamicFileFromLocal;

    /// <summary>The live main behaviour.</summary>
    public static Main? Instance { get; private set; }

    /// <summary>The loading view handed to the hot update; set by <see cref="GameMain"/> when it is created.</summary>
    public static IHotUpdateView? HotUpdateView { get; set; }

    /// <summary>The "Default" logger, looked up at every use.</summary>
    public static IQZLogger Log => QZServices.GetRequired<IQZLogger>(LoggerKeys.Default);

    /// <summary>The game code modules are loaded in this process.</summary>
    public bool _dllLoaded => _codeModules.DllLoaded;

    /// <summary>The loaded settings asset of the game code modules, or none.</summary>
    public CodeModuleSettingsData? _codeModuleSettingsData => _codeModules.SettingsData;

    /// <summary>A hot update of this process changed the game code and the game was not entered since.</summary>
    internal static bool ExecutedDllHotupdate => _executedDllHotupdate;

    internal IGameModuleService? EngineModuleService => _engineModuleService;

    internal IGameModuleService? GameModuleService => _gameModuleService;

    GameObject ISettingUpStrategy.MainObject => GameObject;

    bool ISettingUpStrategy.SimulateAsset => simulateAsset;

    bool ISettingUpStrategy.SimulateBundle => simulateBundle;

    bool ISettingUpStrategy.SimulateHotUpdate => simulateHotUpdateBundle;

    bool ISettingUpStrategy.SimulateWebResources => simulateWebResources;

    bool ISettingUpStrategy.EnableHotUpdate => simulateGameUpdate;

    bool ISettingUpStrategy.SimulateHotUpdateRestart => simulateHotUpdateRestart;

    ICoroutineService ISettingUpStrategy.CoroutineService => new CoroutineService();

    ILogService ISettingUpStrategy.LogService => new LogService();

    Vector2 ISettingUpStrategy.DesignResolution => designResolution;

    bool ISettingUpStrategy.LoadDynamicFileFromLocal => loadDynamicFileFromLocal;

    /// <summary>The set-up: the start-up settings, the module services' awake pass, the SDK listener, the kept scene systems.</summary>
    public void Init()
    {
        Util.RecordLoadingStep("Setting Up");
        Util.ResetStartTimer();
        Instance = this;
        DontDestroyOnLoad(GameObject);

        SettingUp.SetUp(this);
        AwakeModuleServices();
        QZServices.GetRequired<INimbSDKService>().SetListener(GameObject);

        // A first scene without them keeps nothing: the shell's own scene has neither.
        if (GameObject.Find("CameraSystem") is { } cameras) DontDestroyOnLoad(cameras);
        if (GameObject.Find("TouchSystem") is { } touches) DontDestroyOnLoad(touches);

        Util.RecordLoadingStep("Setting Up End");
    }

    // "Engine" from the base root, "Game" from the base player scope (no game root exists yet), each awoken.
    private void AwakeModuleServices()
    {
        _engineModuleService = QZServices.GetRequired<IGameModuleService>(EngineModuleKey);
        _engineModuleService.GameAwake();
        _gameModuleService = QZServices.GetRequired<IGameModuleService>(GameModuleKey);
        _gameModuleService.GameAwake();
    }

    /// <summary>The set-up's own steps over a base root a test built: the live behaviour and the awoken module services.</summary>
    internal void InitOnBuiltServicesForTests()
    {
        Instance = this;
        AwakeModuleServices();
    }

    /// <summary>
    /// The first-frame start: the engine modules' start pass, retried once on the app's own files when it fails
    /// on the hot-updated ones; then the toolkit's font, script-driven physics and the hot update.
    /// </summary>
    public void onStart()
    {
        while (true)
        {
            setGameParam();
            try
            {
                _engineModuleService?.GameStart();
                break;
            }
            catch (Exception e)
            {
                var files = QZServices.GetRequired<IFileService>();
                if (files.DefaultSearchPath == FileSearchPath.InApp) throw;
                Log.LogException(e);
                QZServices.GetRequired<IHotUpdateService>().CleanHotUpdateStatus();
                files.DefaultSearchPath = FileSearchPath.InApp;
            }
        }

        ToolkitSettings.DefaultFont = DefaultFont;
        ToolkitSettings.EnhancedTextOutline = true;
        Physics.SimulationMode = SimulationMode.Script;

        var hotUpdate = QZServices.GetRequired<IHotUpdateService>();
        hotUpdate.View = HotUpdateView;
        Util.RecordLoadingStep("Main onStart");
        hotUpdate.Start(FinishHotUpdate);
    }

    /// <summary>The game parameters of every start, retry and game entry: log levels, frame rate, screen sleep, design resolution.</summary>
    public void setGameParam()
    {
        QZServices.GetRequired<QZLoggerFactory>().GlobalLevel =
            Application.IsEditor || !GateConfig.IsProduction() ? LogLevel.Info : LogLevel.Error;
        var resLog = GameMain.Instance is { EditorEnableResLog: true };
        QZServices.GetRequired<IQZLogger>(LoggerKeys.Bundle).FilterLogLevel = resLog ? LogLevel.Info : LogLevel.Error;
        Application.TargetFrameRate = 60;
        Screen.SleepTimeout = Screen.NeverSleep;
        QZServices.GetRequired<IUIService>().DesignResolution = designResolution;
    }

    /// <summary>Forgets the live behaviour, the view and the code-update flag (tests).</summary>
    internal static void ResetForTests()
    {
        Instance = null;
        HotUpdateView = null;
        _executedDllHotupdate = false;
    }

    /// <summary>The loader name the start-up stamps print around the code-module loading.</summary>
    internal static string CodeLoaderName => CodeLoader.LoaderName;
}
#pragma warning restore IDE1006, CA1051
