namespace QZTools.LocalBackend.Cdn;

/// <summary>
/// A misbehaviour the CDN shows to a request, for tests of what the client does on a broken network.
/// Made by the static factories; a stall can be watched and released.
/// </summary>
public sealed class CdnFault
{
    private readonly TaskCompletionSource _reached = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly TaskCompletionSource _released = new(TaskCreationOptions.RunContinuationsAsynchronously);

    private CdnFault(CdnFaultKind kind, long bytes = 0, int statusCode = 0, TimeSpan delay = default)
    {
        Kind = kind;
        Bytes = bytes;
        StatusCode = statusCode;
        Delay = delay;
    }

    public CdnFaultKind Kind { get; }

    /// <summary>Body bytes sent before a cut or a stall.</summary>
    public long Bytes { get; }

    /// <summary>The status of a <see cref="CdnFaultKind.Status"/> fault.</summary>
    public int StatusCode { get; }

    /// <summary>The wait of a <see cref="CdnFaultKind.Delay"/> fault.</summary>
    public TimeSpan Delay { get; }

    /// <summary>Completes when a request reached the fault (a stall has sent its bytes, a delay has begun).</summary>
    public Task Reached => _reached.Task;

    /// <summary>Answers with this status and a short text body.</summary>
    public static CdnFault Status(int statusCode) => new(CdnFaultKind.Status, statusCode: statusCode);

    /// <summary>Announces the whole length, sends the first <paramref name="bytes"/> bytes and drops the connection.</summary>
    public static CdnFault CutAfter(long bytes) => new(CdnFaultKind.CutAfter, bytes: bytes);

    /// <summary>Sends the right length with every byte inverted.</summary>
    public static CdnFault WrongBytes() => new(CdnFaultKind.WrongBytes);

    /// <summary>Sends the first <paramref name="bytes"/> bytes and then nothing until <see cref="Release"/> or a disconnect.</summary>
    public static CdnFault StallAfter(long bytes) => new(CdnFaultKind.StallAfter, bytes: bytes);

    /// <summary>Waits (real time) before answering normally.</summary>
    public static CdnFault DelayBy(TimeSpan delay) => new(CdnFaultKind.Delay, delay: delay);

    /// <summary>Answers a "Range" request with the whole file and status 200.</summary>
    public static CdnFault IgnoreRange() => new(CdnFaultKind.IgnoreRange);

    /// <summary>Lets a stalled transfer go on.</summary>
    public void Release() => _released.TrySetResult();

    internal void MarkReached() => _reached.TrySetResult();

    internal Task WaitReleasedAsync(CancellationToken cancellationToken) => _released.Task.WaitAsync(cancellationToken);
}
