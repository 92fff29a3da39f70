namespace Platform.Web;

/// <summary>
/// The running transfer of one <see cref="EngineWebRequest"/>. Its completion is published on the
/// synchronization context that was current when the request was sent (the frame loop's on the main thread),
/// so <see cref="IsDone"/> and the request's result change between frames, never in the middle of one.
/// </summary>
public sealed class WebRequestAsyncOperation
{
    private readonly TaskCompletionSource _completion = new(TaskCreationOptions.None);

    internal WebRequestAsyncOperation(EngineWebRequest request)
    {
        WebRequest = request;
    }

    /// <summary>The request this operation runs.</summary>
    public EngineWebRequest WebRequest { get; }

    /// <summary>True once the request has ended, on any path.</summary>
    public bool IsDone => _completion.Task.IsCompleted;

    /// <summary>The download fraction, 0 to 1.</summary>
    public float Progress => WebRequest.DownloadProgress;

    /// <summary>Raised once when the request has ended, on the context the request was sent from.</summary>
    public event Action<WebRequestAsyncOperation>? Completed;

    /// <summary>
    /// Waits for the end of the request. While it runs, <paramref name="progress"/> receives the download
    /// fraction when it changed, at most once per pump of the sending context. A cancelled token aborts the
    /// request; the wait then ends, once the transfer has released its handler, with
    /// <see cref="OperationCanceledException"/> unless the request had already succeeded. Other failures do
    /// not throw: read the request's <c>Result</c>.
    /// </summary>
    public Task WaitAsync(IProgress<float>? progress = null, CancellationToken cancellationToken = default) =>
        progress is null && !cancellationToken.CanBeCanceled ? _completion.Task : WaitWatchedAsync(progress, cancellationToken);

    private async Task WaitWatchedAsync(IProgress<float>? progress, CancellationToken cancellationToken)
    {
        if (progress is not null) WebRequest.SetProgressSink(progress);
        var registration = cancellationToken.CanBeCanceled
            ? cancellationToken.UnsafeRegister(static state => ((EngineWebRequest)state!).Abort(), WebRequest)
            : default;
        try
        {
            await _completion.Task;
        }
        finally
        {
            await registration.DisposeAsync();
            if (progress is not null) WebRequest.SetProgressSink(null);
        }

        if (cancellationToken.IsCancellationRequested && WebRequest.Result != WebRequestResult.Success)
            throw new OperationCanceledException(cancellationToken);
    }

    /// <summary>Awaits the end of the request (no cancellation, no progress).</summary>
    public System.Runtime.CompilerServices.TaskAwaiter GetAwaiter() => _completion.Task.GetAwaiter();

    internal void Publish()
    {
        _completion.TrySetResult();
        var completed = Completed;
        Completed = null;
        completed?.Invoke(this);
    }
}
