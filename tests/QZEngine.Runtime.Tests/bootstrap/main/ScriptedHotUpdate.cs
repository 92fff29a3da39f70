using QZEngine.Runtime.HotUpdate;

namespace QZEngine.Runtime.Tests.Bootstrap;

/// <summary>
/// The hot update as the entry drives it, scripted: it records the calls, keeps each run's finish callback for
/// the test to fire, and answers <see cref="LocalHotUpdated"/> as set. It stands where a real run would need a
/// gate, a CDN and seconds of downloads, so the entry's own steps can be timed frame by frame.
/// </summary>
internal sealed class ScriptedHotUpdate : IHotUpdateService
{
    public List<string> Calls { get; } = new();

    /// <summary>The finish callback of the last run started.</summary>
    public Action<HotUpdateResult>? Finish { get; private set; }

    public int Starts { get; private set; }

    public IHotUpdateView? View { get; set; }

    public IHotUpdateSource Source => throw new NotSupportedException("the entry never reads the update source");

    public bool LocalHotUpdated { get; set; }

    public string BundlesPathRelative => "Bundles/Android/";

    public string DllDirName => "DllBytes";

    public bool Enabled => true;

    public string LocalVersion => "1.0.0";

    public string InAppVersion => "1.0.0";

    public void Start(Action<HotUpdateResult>? finishCallback)
    {
        Starts++;
        Finish = finishCallback;
        Calls.Add("Start");
    }

    public void BeginHotUpdate() => Calls.Add("BeginHotUpdate");

    public void FinishHotUpdate(HotUpdateResult result) => Calls.Add("FinishHotUpdate");

    public void StartCheckSoftHotUpdateInBackgroundLoop(int interval) => Calls.Add("StartCheck:" + interval);

    public void StopCheckSoftHotUpdateInBackgroundLoop() => Calls.Add("StopCheck");

    public void CheckDynamicFiles() => Calls.Add("CheckDynamicFiles");

    public void CleanHotUpdateStatus() => Calls.Add("CleanHotUpdateStatus");

    public string? HostUrl(string version) => null;

    public string? VersionListUrl(string version) => null;

    public string? GetFileRemoteUrl(string bundlePath) => null;

    public string? GetFileRemoteMD5(string bundlePath) => null;

    public void DownloadAllFiles()
    {
    }

    public void OnDownloadFileFailed(string fileUrl, string errorDetail)
    {
    }
}
