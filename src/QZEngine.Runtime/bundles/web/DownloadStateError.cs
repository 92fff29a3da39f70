namespace QZEngine.Runtime.UniBundles;

/// <summary>Tries again once the retry delay passed, or gives up after the last attempt.</summary>
public sealed class DownloadStateError : IDownloadState
{
    public void OnProcess(WebTextureDownloader textureDownloader, WebDownloadInfo data)
    {
        if (data.RetryTime >= WebTextureDownloader.MAX_RETRY_TIME)
        {
            data.SetNextState(DownloadState.Failed);
            return;
        }

        if (textureDownloader.Clock.GetElapsedTime(data.RetryTimeStamp).TotalMilliseconds > WebTextureDownloader.RETRY_DELAY)
            data.SetNextState(DownloadState.Process);
    }
}
