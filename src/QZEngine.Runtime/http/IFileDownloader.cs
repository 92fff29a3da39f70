using QZEngine.Runtime.Meta;

namespace QZEngine.Runtime.HotUpdate;

/// <summary>
/// Downloads one file to a local path and accepts it only when its content hash equals the expected one.
/// Construct, <see cref="Initialize"/>; when <see cref="IsSuccessDone"/> is already true the file is in place,
/// otherwise await <see cref="Start"/> and read the outcome. A downloader serves one file.
/// </summary>
public interface IFileDownloader
{
    /// <summary>Sets the target, the expected hash (decimal text) and the resume switch, and checks what is already on disk.</summary>
    void Initialize(string localPath, string fileMD5, bool resumeFromLast);

    /// <summary>Downloads from <paramref name="fileUrl"/> with a time-out of <paramref name="duration"/> seconds;
    /// <paramref name="progress"/> receives the download fraction (0 to 1). Completes normally on every outcome.</summary>
    Task Start(string fileUrl, float duration, CancellationToken cancelToken, IProgress<float>? progress);

    void Reset();

    bool IsDone { get; }

    /// <summary>Done and without error: the right file is at the target.</summary>
    bool IsSuccessDone { get; }

    FileDownloadError DownloadError { get; }

    /// <summary>Receives the downloader's Info lines; may be none.</summary>
    IQZLogger? QueueItemLogger { get; set; }
}
