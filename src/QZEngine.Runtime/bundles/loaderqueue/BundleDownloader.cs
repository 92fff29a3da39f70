using QZEngine.Runtime.HotUpdate;
using QZEngine.Runtime.Meta;
using QZEngine.Runtime.Services;
using QZEngine.Runtime.Utils;
using QZEngine.Runtime.Utils.AlgoUtils.AsyncQueue;
using QZEngine.Runtime.Utils.IO;

namespace QZEngine.Runtime.UniBundles.LoaderQueue;

/// <summary>
/// Fetches a dynamic bundle from the CDN into its device path and accepts it only with the expected hash.
/// A file already in place with that hash finishes the item inside <see cref="Init{TResult}"/>. Without an
/// expected hash or an address the item fails with <see cref="FileDownloadError.NoUrl"/> and touches no file;
/// a name that is not a safe relative path fails the same way before any downloader exists. Always awaitable.
/// </summary>
public class BundleDownloader : BundleQueueItem
{
    /// <summary>Seconds a transfer may take.</summary>
    public const float DownloadTimeout = 40f;

    private string? _fileUrl;
    private string? _fileMD5;
    private IFileDownloader? _downloader;
    private string _bundleName = string.Empty;
    private bool _unsafeName;

    public FileDownloadError DownloadError { get; set; }

    public override void Init<TResult>(IQueueItemInfo info, CancellationToken cancelToken, Priority priority = Priority.Normal,
        bool isAsync = false, IQueueItemDelegate? itemDelegate = null)
    {
        base.Init<TResult>(info, cancelToken, priority, isAsync, itemDelegate);
        _bundleName = BundleItemInfo.BundleName;
        if (!PathSafety.IsSafeRelativePath(_bundleName) || string.IsNullOrEmpty(BundleItemInfo.DevicePath))
        {
            // Reported in BeginProcess, where the queue's logger is set.
            _unsafeName = true;
            return;
        }

        _fileMD5 = QZServices.GetRequired<IDynamicFileService>().GetFileRemoteMD5(_bundleName);
        // No expected hash: nothing on disk can be judged, so nothing is touched.
        if (string.IsNullOrEmpty(_fileMD5)) return;

        _downloader = new EngineWebRequestFileDownloader();
        _downloader.Initialize(BundleItemInfo.DevicePath, _fileMD5, true);
        if (_downloader.IsSuccessDone) Finish(true);
    }

    public override async ValueTask<bool> BeginProcess(IQueueItemDelegate? itemDelegate)
    {
        if (IsDone) return IsSuccessDone;
        if (_unsafeName)
        {
            DownloadError = FileDownloadError.NoUrl;
            QueueItemLogger?.Error("download bundle error unsafe bundle name: {0}", _bundleName);
            Finish(false);
            return false;
        }

        _fileUrl = QZServices.GetRequired<IDynamicFileService>().GetFileRemoteUrl(_bundleName);
        if (string.IsNullOrEmpty(_fileUrl) || _downloader is null)
        {
            DownloadError = FileDownloadError.NoUrl;
            QueueItemLogger?.Error("download bundle error no url or hash: {0}", _bundleName);
            Finish(false);
            return false;
        }

        State = QueueItemState.Processing;
        _downloader.QueueItemLogger = QueueItemLogger;
        await _downloader.Start(_fileUrl, DownloadTimeout, CancelToken, BundleItemInfo as IProgress<float>);
        if (_downloader.IsSuccessDone)
        {
            Finish(true);
            return true;
        }

        DownloadError = _downloader.DownloadError;
        switch (DownloadError)
        {
            case FileDownloadError.HttpError:
                QueueItemLogger?.Error("download bundle error http error: {0}", LogRedaction.Url(_fileUrl));
                break;
            case FileDownloadError.Timeout:
                QueueItemLogger?.Error("download bundle error Request Timeout: {0}", LogRedaction.Url(_fileUrl));
                break;
            case FileDownloadError.Canceled:
                QueueItemLogger?.Error("download bundle error Request Cancel: {0}", LogRedaction.Url(_fileUrl));
                break;
            case FileDownloadError.MD5NotMatch:
                QueueItemLogger?.Error("download bundle error md5 not match: {0}", LogRedaction.Url(_fileUrl));
                break;
        }

        Finish(false);
        return false;
    }

    /// <summary>Deletes the file at the device path when it exists.</summary>
    public void ClearInvalidFile()
    {
        if (_unsafeName) return;
        var path = BundleItemInfo?.DevicePath;
        if (!string.IsNullOrEmpty(path) && File.Exists(path)) File.Delete(path);
    }
}
