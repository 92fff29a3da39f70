using QZEngine.Runtime.EngineUtils;

namespace QZEngine.Runtime.HotUpdate;

/// <summary>
/// The host side of the hot update: the update check, the CDN base address for normal and white-listed
/// devices, dynamic-file downloads, a one-frame wait, gate and CDN rotation and the start-up step reports.
/// Main thread only.
/// </summary>
public interface IHotUpdateSource
{
    /// <summary>Sends the update check; failures and unreadable replies come back as error responses.</summary>
    Task<IHotUpdateResponse> RequestHotUpdateRspAsync(string inAppVersion, string localVersion);

    /// <summary>The CDN base URL for the device kind, cached until <see cref="UseNextCDN"/>; none when the configuration has none.</summary>
    string? GetHotUpdateHost(bool isWhiteDevice);

    /// <summary>Queues a low-priority download of one dynamic bundle and returns at once.</summary>
    void DownloadDynamicFile(string filePath);

    /// <summary>One frame's delay, cancelled when the bundle service is disposed.</summary>
    ValueTask WaitToNextFrame();

    void UseNextGate();

    void UseNextCDN(string url, string errorDetail);

    void ReportLoginStep(LoginStep step, string value);
}
