namespace QZEngine.Runtime.UniBundles;

/// <summary>Makes a new request, then waits for a free slot.</summary>
public sealed class DownloadStateProcess : IDownloadState
{
    public void OnProcess(WebTextureDownloader textureDownloader, WebDownloadInfo data)
    {
        data.Init();
        data.SetNextState(DownloadState.Pending);
    }
}
