namespace QZEngine.Runtime.UniBundles;

/// <summary>The step of one download state.</summary>
public interface IDownloadState
{
    void OnProcess(WebTextureDownloader textureDownloader, WebDownloadInfo data);
}
