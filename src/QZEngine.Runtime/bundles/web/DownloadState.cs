namespace QZEngine.Runtime.UniBundles;

/// <summary>The steps of one download by URL; each step takes one frame.</summary>
public enum DownloadState
{
    Process = 0,
    Pending = 1,
    Downloading = 2,
    Processing = 3,
    Error = 4,
    Success = 5,
    Failed = 6,
    Dirty = 7,
}
