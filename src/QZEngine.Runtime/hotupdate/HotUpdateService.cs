using Microsoft.Extensions.DependencyInjection;
using Platform.Tasks;
using QZEngine.Runtime.Meta;
using QZEngine.Runtime.Services;
using QZEngine.Runtime.Utils;

namespace QZEngine.Runtime.HotUpdate;

/// <summary>
/// The hot update for the bootstrap and the dynamic files for the bundle service. One run per
/// <see cref="Start"/> (a five-frame wait, then the check), whose result reaches the callback at most once;
/// the background soft-update check every interval of scaled game time; the CDN addresses; the dynamic list
/// once <see cref="CheckDynamicFiles"/> has built it. A disabled service with simulated restart finishes the
/// first start of the process with <see cref="HotUpdateResult.Update"/> (the flag is cleared on the shared
/// settings, so a recreated service does not restart again). Main thread only.
/// </summary>
public sealed class HotUpdateService : IHotUpdateService, IDisposable
{
    private const int OpenFrames = 5;

    private readonly HotUpdateConf _conf;
    private readonly IFileService _fileService;
    private readonly IDeviceService _deviceService;
    private readonly IQZLogger _logger;
    private readonly HotUpdateHelper _helper;
    private Action<HotUpdateResult>? _finishCallback;
    private bool _simulateHotUpdateRestart;
    private SoftHotUpdateCheckLoop? _checkLoop;
    private DynamicFileVersionList? _dynamicFileList;

    public HotUpdateService(HotUpdateConf conf, IFileService fileService, IHotUpdateSource source, IUniBundleService bundleService, IDeviceService deviceService,
        [FromKeyedServices(LoggerKeys.HotUpdate)] IQZLogger logger, IHttpService httpService)
    {
        _conf = conf ?? throw new ArgumentNullException(nameof(conf));
        _fileService = fileService ?? throw new ArgumentNullException(nameof(fileService));
        Source = source ?? throw new ArgumentNullException(nameof(source));
        ArgumentNullException.ThrowIfNull(bundleService);
        _deviceService = deviceService ?? throw new ArgumentNullException(nameof(deviceService));
        _logger = logger ?? throw new ArgumentNullException(nameof(logger));
        Enabled = conf.HotUpdateEnabled;
        _simulateHotUpdateRestart = conf.IsSimulateHotUpdateRestart;
        BundlesPathRelative = bundleService.BundlesDirPath + deviceService.GetBuildPlatformName() + "/";
        Version.Init(fileService, BundlesPathRelative);
        _helper = new HotUpdateHelper(fileService, logger, this, deviceService, httpService);
    }

    public IHotUpdateView? View { get; set; }

    public IHotUpdateSource Source { get; }

    public string BundlesPathRelative { get; }

    public bool Enabled { get; }

    public string DllDirName => "DllBytes";

    public bool LocalHotUpdated => Version.GetLocalVersion() > Version.GetInAppVersion();

    public string LocalVersion => VersionUtil.LocalVersion.String;

    public string InAppVersion => VersionUtil.InAppVersion.String;

    /// <summary>The one state machine.</summary>
    public HotUpdateHelper Helper => _helper;

    /// <summary>The dynamic list; none before <see cref="CheckDynamicFiles"/>.</summary>
    public DynamicFileVersionList? DynamicFiles => _dynamicFileList;

    public void Start(Action<HotUpdateResult>? finishCallback)
    {
        _finishCallback = finishCallback;
        View?.OpenLoading();
        Forget(StartAsync());
    }

    private async Task StartAsync()
    {
        await FrameTask.DelayFrame(OpenFrames);
        BeginHotUpdate();
    }

    public void BeginHotUpdate()
    {
        if (Enabled)
        {
            _helper.CheckUpdate(View);
            return;
        }
        var simulate = _simulateHotUpdateRestart;
        _simulateHotUpdateRestart = false;
        _conf.IsSimulateHotUpdateRestart = false;
        FinishHotUpdate(simulate ? HotUpdateResult.Update : HotUpdateResult.None);
    }

    public void FinishHotUpdate(HotUpdateResult result)
    {
        var callback = _finishCallback;
        _finishCallback = null;
        if (result == HotUpdateResult.None)
        {
            View?.SetLoadingTip("init_game");
            View?.SetProgress(1.0);
            callback?.Invoke(result);
            Forget(_helper.TryPreDownload());
            return;
        }
        callback?.Invoke(result);
    }

    public void StartCheckSoftHotUpdateInBackgroundLoop(int interval)
    {
        StopCheckSoftHotUpdateInBackgroundLoop();
        var loop = new SoftHotUpdateCheckLoop(interval, _helper);
        _checkLoop = loop;
        Forget(loop.Check());
    }

    public void StopCheckSoftHotUpdateInBackgroundLoop()
    {
        if (_checkLoop is null) return;
        _checkLoop.Invalidate();
        _checkLoop = null;
    }

    public void CheckDynamicFiles() => _dynamicFileList = new DynamicFileVersionList(string.Empty, this, _fileService);

    public void CleanHotUpdateStatus() => HotUpdateHelper.SetTransferVersion();

    public string? HostUrl(string version)
    {
        if (!Version.TryGetBaseVersion(version, out var baseVersion))
        {
            _logger.Error("no CDN folder for the version text \"{0}\"", version ?? string.Empty);
            return null;
        }
        return Source.GetHotUpdateHost(_deviceService.IsWhiteDevice) + "/" + baseVersion + "/" + BundlesPathRelative;
    }

    public string? VersionListUrl(string version) => HostUrl(version) is { } host ? host + Version.VersionListFileName + "." + version : null;

    public string? GetFileRemoteUrl(string bundlePath) => _dynamicFileList?.GetFileURL(bundlePath);

    public string? GetFileRemoteMD5(string bundlePath) => _dynamicFileList?.GetFileMD5(bundlePath);

    public void DownloadAllFiles() => _dynamicFileList?.DownloadDynamicFiles();

    public void OnDownloadFileFailed(string fileUrl, string errorDetail) => Source.UseNextCDN(fileUrl, errorDetail);

    /// <summary>Does nothing; the background loop ends with <see cref="StopCheckSoftHotUpdateInBackgroundLoop"/>.</summary>
    public void Dispose()
    {
    }

    private async void Forget(Task task)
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
            _logger.Error("hot update task failed: {0}", e.Message);
        }
    }

    /// <summary>Fires a background check at once and then every interval of scaled game time until invalidated.</summary>
    private sealed class SoftHotUpdateCheckLoop(int interval, HotUpdateHelper helper)
    {
        private readonly int _interval = interval;
        private readonly HotUpdateHelper _helper = helper;
        private bool _isValid = true;

        public void Invalidate() => _isValid = false;

        public async Task Check()
        {
            while (_isValid)
            {
                Fire(_helper.ProcessUpdateCheck(true));
                await FrameTask.Delay(_interval * 1000);
            }
        }

        private static async void Fire(Task check)
        {
            try
            {
                await check;
            }
            catch (Exception e) when (e is not OperationCanceledException)
            {
                QZServices.Get<IQZLogger>(LoggerKeys.HotUpdate)?.Error("background check failed: {0}", e.Message);
            }
            catch (OperationCanceledException)
            {
            }
        }
    }
}
