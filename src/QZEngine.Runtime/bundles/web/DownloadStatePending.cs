namespace QZEngine.Runtime.UniBundles;

/// <summary>Sends the request once fewer than the allowed downloads run.</summary>
public sealed class DownloadStatePending : IDownloadState
{
    public void OnProcess(WebTextureDownloader textureDownloader, WebDownloadInfo data)
    {
        if (!textureDownloader.IsIdle()) return;
        data.BeginProce();
        data.SetNextState(DownloadState.Downloading);
    }
}
