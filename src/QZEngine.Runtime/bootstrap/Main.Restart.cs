using Platform.Engine;
using Platform.Tasks;
using QZEngine.Runtime.HotUpdate;
using QZEngine.Runtime.SDK;
using QZEngine.Runtime.SDK.Services;
using QZEngine.Runtime.Services;
using QZEngine.Runtime.Utils;

namespace QZGame.Runtime.App.HotUpdate;

#pragma warning disable IDE1006 // Names kept as game code and the delayed call by name spell them.
public sealed partial class Main
{
    /// <summary>The last restart continuation started (tests watch it end).</summary>
    internal Task? RestartContinuation { get; private set; }

    /// <summary>The finish callback of the hot update: enter the game on <see cref="HotUpdateResult.None"/>, else restart.</summary>
    public static void FinishHotUpdate(HotUpdateResult result)
    {
        var main = Instance ?? throw new InvalidOperationException("No main behaviour is live.");
        Util.RecordLoadingStep("Main FinishHotUpdate");
        if (result == HotUpdateResult.None)
        {
            main.GotoGame();
            return;
        }

        QZServices.GetRequired<CrashReportService>().UpdateVersion();
        if (result == HotUpdateResult.DllUpdated) _executedDllHotupdate = true;
        main.FinishHotUpdate();
    }

    /// <summary>Marks the update finished, picks the files to read and schedules the restart 0.1 s of game time later.</summary>
    public void FinishHotUpdate()
    {
        isFinishHotUpdate = true;
        QZServices.GetRequired<IFileService>().DefaultSearchPath =
            QZServices.GetRequired<IHotUpdateService>().LocalHotUpdated ? FileSearchPath.InDocument : FileSearchPath.InApp;
        Invoke(nameof(executeRestart), RestartDelay);
    }

    /// <summary>
    /// The restart: the background check stops and time stands still, then the loading view closes, the engine
    /// modules prepare, the player scopes are replaced and the continuation is started. A failure of the guarded
    /// part writes "Restart Failed {0}" with its stack trace to the error channel, shows the restart alert and is
    /// rethrown.
    /// </summary>
    public void executeRestart()
    {
        QZServices.GetRequired<IHotUpdateService>().StopCheckSoftHotUpdateInBackgroundLoop();
        Time.TimeScale = 0;
        try
        {
            HotUpdateView?.CloseLoading();
            _engineModuleService?.BeforeGameReStart(!isFinishHotUpdate);
            QZServices.ReCreatePlayerScope();
            GC.Collect();
            GC.Collect();
            executeRestartAfterRestart();
        }
        catch (Exception e)
        {
            Debug.LogError(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Restart Failed {0}", e.StackTrace));
            ShowRestartFailed();
            throw;
        }
    }

    /// <summary>Starts the restart continuation on a pool thread and returns at once.</summary>
    public void executeRestartAfterRestart()
    {
        var continuation = Task.Run(ContinueRestart);
        RestartContinuation = continuation;
        continuation.Forget();
    }

    // One frame later on the main thread: the base set-up again, the engine modules' restart pass, the new
    // "Game" service, then the next hot-update run. A failure on the hot-updated files falls back to the app's
    // own files and tries again; one on the app's own files ends the routine faulted with time standing still,
    // after an error line and the restart alert.
    private async Task ContinueRestart()
    {
        await FrameTask.NextFrame();
        await FrameTask.SwitchToMainThread();
        try
        {
            SettingUp.ReSetBaseServices(this);
            _engineModuleService?.AfterGameReStart(!isFinishHotUpdate);
            _gameModuleService = QZServices.GetRequired<IGameModuleService>(GameModuleKey);
            isFinishHotUpdate = false;
        }
        catch (Exception e)
        {
            var files = QZServices.GetRequired<IFileService>();
            if (files.DefaultSearchPath == FileSearchPath.InApp)
            {
                Debug.LogError(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Restart Failed {0}", e.StackTrace));
                ShowRestartFailed();
                throw;
            }
            Log.LogException(e);
            QZServices.GetRequired<IHotUpdateService>().CleanHotUpdateStatus();
            files.DefaultSearchPath = FileSearchPath.InApp;
            executeRestartAfterRestart();
            return;
        }

        var hotUpdate = QZServices.GetRequired<IHotUpdateService>();
        hotUpdate.View = HotUpdateView;
        hotUpdate.Start(FinishHotUpdate);
        Time.TimeScale = 1;
    }

    // With time standing still and the services half restarted nothing moves on by itself: the loading view
    // comes back with the alert that asks the player to start the app again, and confirming it quits.
    private static void ShowRestartFailed()
    {
        var view = HotUpdateView;
        if (view is null) return;
        view.OpenLoading();
        view.AlertRetry(LoadingTip.GetTip("update_rebootgame"), "update_rebootgame2", QuitApp);
    }

    private static void QuitApp()
    {
        var device = QZServices.Get<ISDKDeviceService>();
        if (device is null) Application.Quit();
        else device.Quit();
    }
}
#pragma warning restore IDE1006
