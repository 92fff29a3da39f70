/*
 * Answers the address questions that lists, downloads and transfers put to a hot-update service,
 * using the source and device the test passes in. HostUrl joins host, base version and bundles
 * path, and VersionListUrl adds the list name to it. Members that would start, finish or poll an
 * update throw, so a test that strays into the run fails at once. A failed download is handed to
 * the source, which moves to the next CDN.
 */
using QZEngine.Runtime.HotUpdate;
using QZEngine.Runtime.Services;

namespace QZEngine.Runtime.Tests.HotUpdate;

/// <summary>
/// The address side of the hot-update service for the tests of the lists, downloads and transfers: bundles
/// path, code folder name, the real update source and the CDN addresses; the run itself is not offered.
/// </summary>
internal sealed class TestHotUpdateService(IHotUpdateSource source, IDeviceService device, string bundlesPath) : IHotUpdateService
{
    public IHotUpdateView? View { get; set; }

    public IHotUpdateSource Source => source;

    /// <summary>
    /// Strictly greater, so equal versions count as not updated: local 1.0.1 over in-app 1.0.0 is
    /// true, 1.0.0 over 1.0.0 is false.
    /// </summary>
    public bool LocalHotUpdated => QZEngine.Runtime.HotUpdate.Version.GetLocalVersion() > QZEngine.Runtime.HotUpdate.Version.GetInAppVersion();

    public string BundlesPathRelative => bundlesPath;

    public string DllDirName => "DllBytes";

    public bool Enabled => true;

    public string LocalVersion => VersionUtil.LocalVersion.String;

    public string InAppVersion => VersionUtil.InAppVersion.String;

    /// <summary>
    /// Null when no base version can be read from the text. The bundles path must end in a slash,
    /// because VersionListUrl appends the file name directly.
    /// </summary>
    public string? HostUrl(string version) =>
        QZEngine.Runtime.HotUpdate.Version.TryGetBaseVersion(version, out var baseVersion)
            ? source.GetHotUpdateHost(device.IsWhiteDevice) + "/" + baseVersion + "/" + bundlesPath
            : null;

    public string? VersionListUrl(string version) => HostUrl(version) is { } host ? host + "version_list." + version : null;

    public void Start(Action<HotUpdateResult>? finishCallback) => throw new NotSupportedException();

    public void BeginHotUpdate() => throw new NotSupportedException();

    public void FinishHotUpdate(HotUpdateResult result) => throw new NotSupportedException();

    public void StartCheckSoftHotUpdateInBackgroundLoop(int interval) => throw new NotSupportedException();

    public void StopCheckSoftHotUpdateInBackgroundLoop() => throw new NotSupportedException();

    public void CheckDynamicFiles() => throw new NotSupportedException();

    public void CleanHotUpdateStatus() => HotUpdateHelper.CleanHotUpdateStatus();

    public string? GetFileRemoteUrl(string bundlePath) => null;

    public string? GetFileRemoteMD5(string bundlePath) => null;

    public void DownloadAllFiles()
    {
    }

    public void OnDownloadFileFailed(string fileUrl, string errorDetail) => source.UseNextCDN(fileUrl, errorDetail);
}
