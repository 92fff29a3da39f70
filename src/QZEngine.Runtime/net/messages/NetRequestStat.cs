namespace QZEngine.Runtime.Net;

/// <summary>The timing of one request, kept with its pooled <see cref="NetRequest"/>; only the monitor reads the last two.</summary>
public sealed class NetRequestStat
{
    /// <summary>Device seconds when the request frame was written.</summary>
    public long RequestTime { get; set; }

    /// <summary>Device seconds when the response header was read.</summary>
    public long ResponseMessageTime { get; set; }

    /// <summary>UTC clock in 100-nanosecond ticks when the response was delivered.</summary>
    public long AnalysisMessageTime { get; set; }
}
