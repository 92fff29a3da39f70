namespace QZEngine.Runtime.HotUpdate;

/// <summary>
/// The hot update as the bootstrap sees it: one run per start that ends in one <see cref="HotUpdateResult"/>,
/// the background soft-update check, the dynamic files, and the CDN addresses. Main thread only.
/// </summary>
public interface IHotUpdateService : IDynamicFileService
{
    /// <summary>The loading screen of the next <see cref="Start"/>; may be none.</summary>
    IHotUpdateView? View { get; set; }

    IHotUpdateSource Source { get; }

    /// <summary>Begins one run; <paramref name="finishCallback"/> is called at most once with its result.</summary>
    void Start(Action<HotUpdateResult>? finishCallback);

    void BeginHotUpdate();

    void FinishHotUpdate(HotUpdateResult result);

    /// <summary>Replaces any background check by one that checks now and every <paramref name="interval"/> seconds of game time.</summary>
    void StartCheckSoftHotUpdateInBackgroundLoop(int interval);

    void CheckDynamicFiles();

    /// <summary>The document version is greater than the in-app one (read from the files at each call).</summary>
    bool LocalHotUpdated { get; }

    /// <summary>"Bundles/" + the build platform name + "/".</summary>
    string BundlesPathRelative { get; }

    /// <summary>"DllBytes", the folder of the code modules inside the bundles.</summary>
    string DllDirName { get; }

    bool Enabled { get; }

    void StopCheckSoftHotUpdateInBackgroundLoop();

    /// <summary>Makes the in-app version the local one again.</summary>
    void CleanHotUpdateStatus();

    string LocalVersion { get; }

    string InAppVersion { get; }

    /// <summary>CDN base + "/" + main.sub of <paramref name="version"/> + "/" + <see cref="BundlesPathRelative"/>; none (logged) when the text has fewer than two parts.</summary>
    string? HostUrl(string version);

    /// <summary><see cref="HostUrl"/> + "version_list." + <paramref name="version"/>; none as for <see cref="HostUrl"/>.</summary>
    string? VersionListUrl(string version);
}
