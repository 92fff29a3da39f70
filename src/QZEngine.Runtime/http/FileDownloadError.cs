namespace QZEngine.Runtime.HotUpdate;

/// <summary>The outcome of a file download.</summary>
public enum FileDownloadError
{
    None = 0,

    /// <summary>The request failed (thread-pool downloader).</summary>
    HttpError = 1,

    /// <summary>The request failed or ran out of time.</summary>
    Timeout = 2,

    /// <summary>The caller's cancellation token fired.</summary>
    Canceled = 3,

    /// <summary>The downloaded file's hash differs from the expected one, or no file was received.</summary>
    MD5NotMatch = 4,

    /// <summary>No URL to download from.</summary>
    NoUrl = 5,
}
