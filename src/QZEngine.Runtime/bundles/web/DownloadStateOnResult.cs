namespace QZEngine.Runtime.UniBundles;

/// <summary>Delivers the result (success or failure) to the waiting callbacks, then marks the download for removal.</summary>
public sealed class DownloadStateOnResult : IDownloadState
{
    public void OnProcess(WebTextureDownloader textureDownloader, WebDownloadInfo data)
    {
        // Marked first: a callback that throws must not make the callbacks run again next frame.
        data.SetNextState(DownloadState.Dirty);
        textureDownloader.OnResultAction(data);
    }
}
