namespace QZEngine.Runtime.HotUpdate;

/// <summary>
/// The CDN address and expected content hash of the files under "dynamicres/", published by the hot-update
/// service once its dynamic list is built. Main thread only.
/// </summary>
public interface IDynamicFileService
{
    /// <summary>The address of the file on the CDN; none before the dynamic list is built or when it does not list the file.</summary>
    string? GetFileRemoteUrl(string bundlePath);

    /// <summary>The expected hash (unsigned decimal wyhash text); none before the dynamic list is built or when it does not list the file.</summary>
    string? GetFileRemoteMD5(string bundlePath);

    /// <summary>Starts the background download of the stale dynamic files; nothing without a dynamic list.</summary>
    void DownloadAllFiles();

    /// <summary>Moves later addresses to the next CDN after a failed dynamic download.</summary>
    void OnDownloadFileFailed(string fileUrl, string errorDetail);
}
