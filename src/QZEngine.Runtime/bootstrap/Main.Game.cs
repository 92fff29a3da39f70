using System.Diagnostics;
using Assets.QZApplication.Runtime.Statistic;
using Platform.Engine;
using QZEngine.Runtime.EngineUtils;
using QZEngine.Runtime.HotUpdate;
using QZEngine.Runtime.Services;
using QZEngine.Runtime.Utils;
using QZEngine.Runtime.Utils.Common;
using QZEngine.Runtime.Utils.Statistic;

namespace QZGame.Runtime.App.HotUpdate;

#pragma warning disable IDE1006 // Names kept as game code spells them.
public sealed partial class Main
{
    /// <summary>
    /// Enters the game: the game code modules (once per process), the game root from the game's set-up class,
    /// the enter passes of "Engine" and "Game", the start-up report and the background soft-update check. A
    /// code update after the modules were loaded cannot be applied in this process: the loading view asks the
    /// player to restart the app instead. Nothing here is guarded: a failure reaches the finish callback's caller.
    /// </summary>
    public void GotoGame()
    {
        if (_dllLoaded && _executedDllHotupdate)
        {
            var view = HotUpdateView;
            if (view is null) return;
            view.AlertRetry(LoadingTip.GetTip("update_rebootgame"), "update_rebootgame2", QuitApp);
            return;
        }

        _executedDllHotupdate = false;
        Util.RecordLoadingStep("Before Init " + CodeLoaderName);
        setGameParam();
        InitCodeModules();
        Util.RecordLoadingStep("End Init " + CodeLoaderName);
        QZServices.SetUpService(GameSetUpModule, GameSetUpClass);
        Util.RecordLoadingStep("After SetUp Service");

        var statistics = QZServices.GetRequired<IStatisticService>();
        statistics.ReportAFEvent(new LoginStepAFStatisticData(LoginStep.prepare_first_launch_begin, string.Empty));
        _engineModuleService?.GameEnter();
        Util.RecordLoadingStep("After Engine Services");
        _gameModuleService?.GameEnter();
        Util.RecordLoadingStep("After Game Services");
        Util.RecordLoadingStep("Main GameEnter");
        PrintInfos();
        statistics.ReportAFEvent(new LoginStepAFStatisticData(LoginStep.prepare_first_launch_end, string.Empty));

        var hotUpdate = QZServices.GetRequired<IHotUpdateService>();
        hotUpdate.CheckDynamicFiles();
        hotUpdate.StartCheckSoftHotUpdateInBackgroundLoop(SoftHotUpdateInterval);
    }

    /// <summary>Loads the game code modules: the settings asset, the metadata images, the modules; once per process.</summary>
    public void InitCodeModules() => _codeModules.InitCodeModules();

    /// <summary>
    /// Writes the platform, the folders with their write access and the engine, device and graphics facts on
    /// the "Default" logger, between two rules; nothing outside debug builds. The device's unique identifier
    /// names one player's device, so it is left out of the log.
    /// </summary>
    private static void PrintInfos()
    {
        if (!Application.IsDebugBuild) return;
        var log = Log;
        var rule = new string('=', 84);
        log.Info(rule);
        log.Info("Application.platform = " + Application.Platform);
        log.Info("Application.dataPath = " + Application.DataPath);
        log.Info("Application.streamingAssetsPath = " + Application.StreamingAssetsPath + " , WritePermission: " + IOUtils.HasWriteAccessToFolder(Application.StreamingAssetsPath));
        log.Info("Application.persistentDataPath = " + Application.PersistentDataPath + " , WritePermission: " + IOUtils.HasWriteAccessToFolder(Application.PersistentDataPath));
        log.Info("Application.temporaryCachePath = " + Application.TemporaryCachePath + " , WritePermission: " + IOUtils.HasWriteAccessToFolder(Application.TemporaryCachePath));
        log.Info("Application.engineVersion = " + Application.EngineVersion);
        log.Info("SystemInfo.deviceModel = " + SystemInfo.DeviceModel);
        log.Info("SystemInfo.graphicsDeviceVersion = " + SystemInfo.GraphicsDeviceVersion);
        log.Info(rule);
    }
}
#pragma warning restore IDE1006
