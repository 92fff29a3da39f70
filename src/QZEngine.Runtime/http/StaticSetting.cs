namespace QZEngine.Runtime.HotUpdate;

/// <summary>Settings of the file downloads.</summary>
public static class StaticSetting
{
    /// <summary>Suffix of a download's temporary file.</summary>
    public const string TmpSuffix = ".tmp";

#pragma warning disable IDE1006 // Names kept as the runtime's contract with game code spells them.
    /// <summary>Time-out of a file download, in seconds.</summary>
    public const int defaultTimeout = 40;
#pragma warning restore IDE1006

    /// <summary>The idle time-out of file downloads at start.</summary>
    public static readonly TimeSpan DefaultDownloadIdleTimeout = TimeSpan.FromSeconds(30);

    /// <summary>The most bytes a downloaded file may hold at start: 1 GiB.</summary>
    public const long DefaultMaxDownloadLength = 1L << 30;

    private static long s_idleTicks = DefaultDownloadIdleTimeout.Ticks;
    private static long s_maxDownloadLength = DefaultMaxDownloadLength;

    /// <summary>
    /// A file download that receives no byte for this long fails, so a stalled server cannot hold it for ever;
    /// the total duration of a download is not capped by it.
    /// </summary>
    public static TimeSpan DownloadIdleTimeout
    {
        get => TimeSpan.FromTicks(Interlocked.Read(ref s_idleTicks));
        set
        {
            if (value <= TimeSpan.Zero && value != Timeout.InfiniteTimeSpan) throw new ArgumentOutOfRangeException(nameof(value));
            Interlocked.Exchange(ref s_idleTicks, value.Ticks);
        }
    }

    /// <summary>
    /// The most bytes one downloaded file may hold, in bytes: a body that would make it longer fails the
    /// download and its temporary file is deleted, so an endless reply cannot fill the disk.
    /// </summary>
    public static long MaxDownloadLength
    {
        get => Interlocked.Read(ref s_maxDownloadLength);
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegativeOrZero(value);
            Interlocked.Exchange(ref s_maxDownloadLength, value);
        }
    }

    /// <summary>Puts the settings back to their start values.</summary>
    public static void ResetForTests()
    {
        DownloadIdleTimeout = DefaultDownloadIdleTimeout;
        MaxDownloadLength = DefaultMaxDownloadLength;
    }
}
