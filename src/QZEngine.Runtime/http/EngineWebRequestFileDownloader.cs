using System.Globalization;
using Platform.Web;
using QZEngine.Runtime.Utils;
using QZEngine.Runtime.Utils.Common;

namespace QZEngine.Runtime.HotUpdate;

/// <summary>
/// The file downloader over the engine's web request: the body streams into the temporary file (appended
/// when resuming, with "Range: bytes=N-"), and only a 200 or 206 body is written; a download from the start
/// is hashed as it is written, so the check does not read the file again. Cancellation gives
/// <see cref="FileDownloadError.Canceled"/>, every other failure <see cref="FileDownloadError.Timeout"/>;
/// a 416 reply also deletes the temporary file so that the next attempt starts from 0, and so does a body
/// longer than it announced or than <see cref="StaticSetting.MaxDownloadLength"/>. Main thread only.
/// </summary>
public sealed class EngineWebRequestFileDownloader : BaseFileDownloader
{
    private EngineWebRequest? _request;

    public override async Task Start(string fileUrl, float duration, CancellationToken cancelToken, IProgress<float>? progress)
    {
        ArgumentNullException.ThrowIfNull(fileUrl);
        if (_isDone) return;
        if (_request is not null) throw new InvalidOperationException("The download is already running.");
        FileUrl = fileUrl;

        var append = ResumeFromLast;
        // Given back only once the transfer has ended: after a cancellation it may still be writing, so it is left to the collector.
        var written = new WrittenFileHash();
        var request = new EngineWebRequest(fileUrl, EngineWebRequest.MethodGet, new DownloadHandlerFile(TMPFileLocalPath, append)
        {
            MaxLength = StaticSetting.MaxDownloadLength,
            Listener = written,
        })
        {
            Timeout = duration >= 1f ? (int)duration : 0,
            IdleTimeout = StaticSetting.DownloadIdleTimeout,
        };
        var existing = append && !string.Equals(_absentTemporary, TMPFileLocalPath, StringComparison.Ordinal) ? LengthOf(TMPFileLocalPath) : 0;
        if (existing > 0)
        {
            QueueItemLogger?.Info("Current FileSize {0}: {1}", TMPFileLocalPath, existing);
            request.SetRequestHeader("Range", "bytes=" + existing.ToString(CultureInfo.InvariantCulture) + "-");
        }

        _request = request;
        try
        {
            await request.SendWebRequest().WaitAsync(progress, cancelToken);
        }
        catch (OperationCanceledException)
        {
            Error = FileDownloadError.Canceled;
            _isDone = true;
            return;
        }
        finally
        {
            _request = null;
            request.Dispose();
        }

        try
        {
            if (request.Result == WebRequestResult.Success)
            {
                await CheckDownloadedFileAsync(written);
            }
            else
            {
                QueueItemLogger?.Info("Download {0} failed: {1}", LogRedaction.Url(fileUrl), request.Error);
                if (request.ResponseCode == 416) IOUtils.DeleteFile(TMPFileLocalPath);
                Error = FileDownloadError.Timeout;
            }
        }
        finally
        {
            written.Dispose();
        }
        _isDone = true;
    }

    private static long LengthOf(string path)
    {
        var info = new FileInfo(path);
        return info.Exists ? info.Length : 0;
    }
}
