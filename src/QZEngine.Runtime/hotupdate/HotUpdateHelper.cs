using Platform.Tasks;
using QZEngine.Runtime.EngineUtils;
using QZEngine.Runtime.HotUpdate.Download;
using QZEngine.Runtime.Meta;
using QZEngine.Runtime.Services;
using QZEngine.Runtime.Utils.Common;
using QZEngine.Runtime.Utils.IO;

namespace QZEngine.Runtime.HotUpdate;

/// <summary>
/// The state machine behind every hot update: the finish of a transfer cut short, the app-upgrade clean-up,
/// the check with gate rotation (three quiet retries, then the retry alert; without a view quiet retries for
/// ever; a background check retries as a background check and never alerts), and the roads of the four
/// update types. Every foreground run ends in a result or an alert: a failure inside a road takes the retry
/// path of a failed check. Main thread only; the roads run as frame-loop tasks started without being awaited.
/// </summary>
public sealed partial class HotUpdateHelper
{
    private const int RetryMilliseconds = 1000;
    private const int QuietRetries = 3;
    private const int MaxDownloads = 5;

    private readonly IQZDirectoryInfo _preHotUpdateDir;
    private readonly IQZLogger _logger;
    private readonly IFileService _fileService;
    private readonly IHotUpdateService _hotUpdateService;
    private readonly IDeviceService _deviceService;
    private readonly IHttpService _httpService;
    private IHotUpdateView? _hotUpdateView;
    private int _retryCount;

    public HotUpdateHelper(IFileService fileService, IQZLogger logger, IHotUpdateService service, IDeviceService deviceService, IHttpService httpService)
    {
        _fileService = fileService ?? throw new ArgumentNullException(nameof(fileService));
        _logger = logger ?? throw new ArgumentNullException(nameof(logger));
        _hotUpdateService = service ?? throw new ArgumentNullException(nameof(service));
        _deviceService = deviceService ?? throw new ArgumentNullException(nameof(deviceService));
        _httpService = httpService ?? throw new ArgumentNullException(nameof(httpService));
        _preHotUpdateDir = fileService.CreateDirInfo<QZDirectoryInfo>(Version.SoftUpdateDir);
    }

    private IHotUpdateSource Source => _hotUpdateService.Source;

    /// <summary>The foreground check: finish a cut transfer, clean up after an app upgrade, snapshot the versions, check.</summary>
    public void CheckUpdate(IHotUpdateView? view)
    {
        _hotUpdateView = view;
        view?.SetLoadingTipUp("check downloading");
        Run(ForegroundAsync(), false);
    }

    private async Task ForegroundAsync()
    {
        await FileVersionList.RecoverInterruptedTransfer(_hotUpdateService, _fileService, _logger, _httpService, _preHotUpdateDir.DirPath);
        CheckDelOldRes();
        InitVars();
        await ProcessUpdateCheck(false);
    }

    /// <summary>After an app upgrade (the in-app version differs from the one the document folder was prepared for) deletes the hot-updated resources.</summary>
    public void CheckDelOldRes()
    {
        var installed = Version.TransferVersionFileInfo.DocumentContent();
        if (string.IsNullOrWhiteSpace(installed))
        {
            SetTransferVersion();
            return;
        }
        var inApp = Version.GetInAppVersion();
        _logger.Info("CheckDelOldRes inAppVersion: {0}, installedVersion: {1}", inApp.ToString(), installed);
        // Parsed versions are compared, so an in-app "01.0.0" is the same version as a recorded "01.0.0" or "1.0.0".
        if (Version.TryParse(installed, out var recorded) && recorded == inApp) return;

        FileVersionDict.ClearCache();
        Source.ReportLoginStep(LoginStep.resource_decompression1_begin, string.Empty);
        CleanHotUpdateRes();
        Source.ReportLoginStep(LoginStep.resource_decompression1_end, string.Empty);
    }

    /// <summary>Deletes every subfolder of the live bundles folder but "dynamicres", every file directly in it, and "PreHotUpdate".</summary>
    public void CleanHotUpdateRes()
    {
        var bundles = _fileService.GetFullPath(_hotUpdateService.BundlesPathRelative.TrimEnd('/'), FileSearchPath.InDocument);
        if (Directory.Exists(bundles))
        {
            foreach (var dir in Directory.GetDirectories(bundles))
            {
                if (!string.Equals(Path.GetFileName(dir), "dynamicres", StringComparison.Ordinal)) IOUtils.DeleteDir(dir);
            }
            foreach (var file in Directory.GetFiles(bundles)) IOUtils.DeleteFile(file);
        }
        IOUtils.DeleteDir(_preHotUpdateDir.UnSafeDocumentRoot());
        SetTransferVersion();
    }

    public void InitVars()
    {
        VersionUtil.LocalVersion = Version.GetLocalVersion();
        VersionUtil.InAppVersion = Version.GetInAppVersion();
        VersionUtil.LocalPreVersion = Version.GetLocalPreVersion();
        VersionUtil.RemoteVersion = Version.NullVersion;
        _deviceService.IsWhiteDevice = false;
    }

    /// <summary>One check and its dispatch.</summary>
    public async Task ProcessUpdateCheck(bool isBackground)
    {
        _hotUpdateView?.SetLoadingTipUp("check version");
        _hotUpdateView?.SetLoadingTip("check_version");
        if (!isBackground) Source.ReportLoginStep(LoginStep.check_update_begin, string.Empty);
        var rsp = await RequestUpdateInfo();
        if (rsp.IsError)
        {
            OnCheckFailed(rsp.ErrorDetail, isBackground);
            return;
        }
        if (!isBackground) Source.ReportLoginStep(LoginStep.check_update_end, string.Empty);
        _deviceService.IsWhiteDevice = rsp.IsWhiteDevice;
        _retryCount = 0;
        if (!_hotUpdateService.Enabled)
        {
            FinishUpdate(HotUpdateResult.None);
            return;
        }
        Dispatch(rsp.UpdateType, isBackground);
    }

    public async Task<IHotUpdateResponse> RequestUpdateInfo()
    {
        var rsp = await Source.RequestHotUpdateRspAsync(VersionUtil.InAppVersion.String, VersionUtil.LocalVersion.String);
        if (!rsp.IsError)
        {
            _logger.Info("CheckUpdate rsp: {0}", rsp.ToString());
            VersionUtil.RemoteVersion = rsp.RemoteVersion ?? Version.NullVersion;
            VersionUtil.RemotePreVersion = rsp.PreDownloadVersion;
        }
        return rsp;
    }

    /// <summary>Waits 1000 ms of game time, then runs a complete foreground check with the remembered view.</summary>
    public async Task RetryCheck()
    {
        await FrameTask.Delay(RetryMilliseconds);
        CheckUpdate(_hotUpdateView);
    }

    private async Task RetryBackgroundCheck()
    {
        await FrameTask.Delay(RetryMilliseconds);
        await ProcessUpdateCheck(true);
    }

    private void OnCheckFailed(string errorDetail, bool isBackground)
    {
        _hotUpdateView?.SetLoadingTipUp("retry check version");
        Source.UseNextGate();
        if (isBackground)
        {
            // A background check stays one: no clean-up, no alert over the game, no road but the soft one.
            Run(RetryBackgroundCheck(), true);
            return;
        }
        if (_retryCount >= QuietRetries)
        {
            _retryCount = 0;
            var message = "requestUpdateInfo failed: " + errorDetail;
            _logger.Error(message);
            if (_hotUpdateView is { } view)
            {
                view.AlertRetry(message, "update_retry", () => Run(RetryCheck(), false));
                return;
            }
        }
        else
        {
            _retryCount++;
        }
        Run(RetryCheck(), false);
    }

    private void Dispatch(UpdateType type, bool isBackground)
    {
        if (isBackground)
        {
            if (type == UpdateType.SoftHotUpdate && VersionUtil.BackgroundPreVersion != VersionUtil.RemoteVersion) Run(PreHotUpdate(true), true);
            return;
        }
        switch (type)
        {
            case UpdateType.NoUpdate:
                _logger.Warning("不需要更新");
                _hotUpdateView?.SetLoadingTipUp("enter game");
                FinishUpdate(HotUpdateResult.None);
                break;
            case UpdateType.ForceUpdate:
                _logger.Warning("强制更包");
                _hotUpdateView?.SetLoadingTipUp("update app");
                _hotUpdateView?.AlertUpdateApp();
                break;
            case UpdateType.SoftHotUpdate:
                _logger.Warning("静默下载");
                _hotUpdateView?.SetLoadingTipUp("download extra pack");
                Run(PreHotUpdate(false), false);
                break;
            case UpdateType.HotUpdate:
                _logger.Warning("正常热更");
                _hotUpdateView?.SetLoadingTipUp("begin downloading");
                Run(HotUpdate(), false);
                break;
            default:
                // An unknown answer is a failed check, so the start never stops on the loading screen.
                _logger.Error("Invalid UpdateType: {0}", (int)type);
                OnCheckFailed("Invalid UpdateType: " + ((int)type).ToString(System.Globalization.CultureInfo.InvariantCulture), false);
                break;
        }
    }

    /// <summary>The hot-update road: a due pre-release transfer, then the download into the live folder; always ends in a restart.</summary>
    public async Task HotUpdate()
    {
        var dllUpdated = false;
        if (Version.NeedTransferPreDownload(VersionUtil.LocalVersion, VersionUtil.LocalPreVersion, VersionUtil.RemoteVersion))
        {
            Source.ReportLoginStep(LoginStep.transfer_pre_release_resource_begin, string.Empty);
            // A reply without "preDownload" still names the staged version through the local pre-download version.
            var staged = VersionUtil.RemotePreVersion is { } announced && !announced.IsNull() ? announced : VersionUtil.LocalPreVersion;
            var pre = NewList(FileVersionListType.HotUpdate, staged, Version.PreDownloadDir);
            await pre.TransferUpdateFiles(string.Empty, true);
            Source.ReportLoginStep(LoginStep.transfer_pre_release_resource_end, string.Empty);
            dllUpdated = pre.DllUpdated;
        }

        _hotUpdateView?.SetLoadingTip("start_hotupdate");
        var list = NewList(FileVersionListType.HotUpdate, VersionUtil.RemoteVersion, _hotUpdateService.BundlesPathRelative);
        await list.Prepare();
        if (list.NeedDownloadFiles.Count > 0)
        {
            Source.ReportLoginStep(LoginStep.resource_update_begin, string.Empty);
            var last = 0f;
            await list.Download(downloader => last = OnProgress(downloader, last), MaxDownloads);
            Source.ReportLoginStep(LoginStep.resource_update_end, string.Empty);
        }
        _hotUpdateView?.SetLoadingTip("save_version");
        list.CommitLiveVersion();
        SaveVersionInfo();
        FinishUpdate(list.DllUpdated || dllUpdated ? HotUpdateResult.DllUpdated : HotUpdateResult.Update);
    }

    // The bar and the 30/60/90 % steps, at most one step per report; a total of 0 is complete.
    private float OnProgress(Downloader downloader, float last)
    {
        var percent = downloader.TotalSize <= 0 ? 1f : (float)downloader.FinishedSize / downloader.TotalSize;
        if (last < 0.3f && percent >= 0.3f) Source.ReportLoginStep(LoginStep.resource_update_30per, string.Empty);
        else if (last < 0.6f && percent >= 0.6f) Source.ReportLoginStep(LoginStep.resource_update_60per, string.Empty);
        else if (last < 0.9f && percent >= 0.9f) Source.ReportLoginStep(LoginStep.resource_update_90per, string.Empty);
        _hotUpdateView?.SetLoadingPercent(percent, downloader.FinishedSize, downloader.TotalSize);
        return percent;
    }

    /// <summary>The soft-update road: stage into "PreHotUpdate", or move what is staged (foreground) or remember it (background).</summary>
    public async Task PreHotUpdate(bool isBackground)
    {
        var list = NewList(FileVersionListType.PreHotUpdate, VersionUtil.RemoteVersion, Version.SoftUpdateDir);
        await list.Prepare();
        if (list.NeedDownloadFiles.Count > 0)
        {
            Source.ReportLoginStep(LoginStep.pre_hot_update_resource_update_begin, string.Empty);
            await list.Download(null, MaxDownloads);
            Source.ReportLoginStep(LoginStep.pre_hot_update_resource_update_end, string.Empty);
            list.SaveVersionFile();
            FinishUpdate(HotUpdateResult.None);
            return;
        }
        if (isBackground)
        {
            VersionUtil.BackgroundPreVersion = VersionUtil.RemoteVersion;
            return;
        }
        if (!list.DownloadFinished) list.SaveVersionFile();
        Source.ReportLoginStep(LoginStep.transfer_pre_hotupdate_resource_file_begin, string.Empty);
        var moved = await list.TransferUpdateFiles(string.Empty, false);
        if (moved) SaveVersionInfo();
        Source.ReportLoginStep(LoginStep.transfer_pre_hotupdate_resource_file_end, string.Empty);
        FinishUpdate(list.DllUpdated ? HotUpdateResult.DllUpdated : HotUpdateResult.Update);
    }

    /// <summary>The pre-release download into "PreDownload", when the last reply announced a version newer than the staged one.</summary>
    public async Task TryPreDownload()
    {
        if (VersionUtil.RemoteVersion.IsNull() || !Version.NeedUpdate(VersionUtil.LocalPreVersion, VersionUtil.RemotePreVersion)) return;
        _logger.Error("Begin PreDownload");
        var list = NewList(FileVersionListType.PreRelease, VersionUtil.RemotePreVersion!, Version.PreDownloadDir);
        await list.Prepare();
        if (list.NeedDownloadFiles.Count == 0) return;
        Source.ReportLoginStep(LoginStep.pre_release_resource_update_begin, string.Empty);
        await list.Download(null, MaxDownloads);
        Source.ReportLoginStep(LoginStep.pre_release_resource_update_end, string.Empty);
        _logger.Error("Finish PreDownload");
        list.SaveVersionFile();
    }

    /// <summary>Writes the remote version's text as the local version.</summary>
    public void SaveVersionInfo() => SetLocalVersion(VersionUtil.RemoteVersion.String);

    public void FinishUpdate(HotUpdateResult result) => _hotUpdateService.FinishHotUpdate(result);

    private FileVersionList NewList(FileVersionListType type, Version version, string downloadDir) =>
        new(type, version, _hotUpdateService, _fileService, _logger, _httpService, downloadDir, _hotUpdateView);

    // Starts a road or check without awaiting it; a failure inside it is logged and, in the foreground, taken
    // as a failed check so the player gets the retry path instead of a frozen loading screen.
    private async void Run(Task task, bool isBackground)
    {
        try
        {
            await task;
        }
        catch (OperationCanceledException)
        {
            // The frame loop is shutting down.
        }
        catch (Exception e)
        {
            _logger.Error("hot update step failed: {0}", e.Message);
            if (!isBackground) OnCheckFailed(e.Message, false);
        }
    }
}
