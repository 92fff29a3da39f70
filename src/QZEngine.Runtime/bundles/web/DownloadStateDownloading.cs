namespace QZEngine.Runtime.UniBundles;

/// <summary>Waits for the request to finish, then reads its outcome.</summary>
public sealed class DownloadStateDownloading : IDownloadState
{
    public void OnProcess(WebTextureDownloader textureDownloader, WebDownloadInfo data)
    {
        data.Processing();
        if (!data.IsDone()) return;
        data.SetNextState(DownloadState.Processing);
        data.EndProcess();
    }
}
