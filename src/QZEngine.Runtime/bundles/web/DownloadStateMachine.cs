namespace QZEngine.Runtime.UniBundles;

/// <summary>The state handlers of downloads by URL; <see cref="DownloadState.Processing"/> and <see cref="DownloadState.Dirty"/> have none.</summary>
public sealed class DownloadStateMachine
{
    private readonly Dictionary<DownloadState, IDownloadState> _states = new()
    {
        [DownloadState.Process] = new DownloadStateProcess(),
        [DownloadState.Pending] = new DownloadStatePending(),
        [DownloadState.Downloading] = new DownloadStateDownloading(),
        [DownloadState.Error] = new DownloadStateError(),
        [DownloadState.Success] = new DownloadStateOnResult(),
        [DownloadState.Failed] = new DownloadStateOnResult(),
    };

    /// <summary>One step of <paramref name="data"/> by the handler of its state; nothing without data or handler.</summary>
    public void Process(WebTextureDownloader textureDownloader, WebDownloadInfo? data)
    {
        if (data is null) return;
        if (_states.TryGetValue(data.State, out var handler)) handler.OnProcess(textureDownloader, data);
    }
}
