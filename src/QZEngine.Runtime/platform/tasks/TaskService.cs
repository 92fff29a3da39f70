using QZEngine.Runtime.Services;

namespace QZEngine.Runtime.Utils;

/// <summary>
/// Timer delays under one cancellation source, made with each "PlayerScope" and cancelled with it. The source,
/// <see cref="Delay"/>'s linked sources and their callbacks are thread-safe; <see cref="CancelAllTasks"/> and
/// <see cref="ReGenerateToken"/> are main-thread operations.
/// </summary>
public sealed class TaskService : ITaskService
{
    private static readonly Action<object?> s_disposeSource = static s => ((CancellationTokenSource)s!).Dispose();

    private readonly TimeProvider _clock;
    private CancellationTokenSource? _source;

    public TaskService() : this(TimeProvider.System)
    {
    }

    /// <summary>A task service whose delays are measured by <paramref name="clock"/>'s timers.</summary>
    public TaskService(TimeProvider clock)
    {
        _clock = clock ?? throw new ArgumentNullException(nameof(clock));
        _source = new CancellationTokenSource();
    }

    public CancellationToken? Token => _source?.Token;

    public bool IsCanceled => _source is not { IsCancellationRequested: false };

    /// <summary>
    /// A task that completes after <paramref name="milliseconds"/> of timer time. With both a caller token and a
    /// service source it ends cancelled when either is cancelled, and throws at once when either already is;
    /// with one of them it follows that one; with neither it cannot be cancelled. A delay started while the
    /// service has no source is not tied to the service.
    /// </summary>
    public Task Delay(int milliseconds, CancellationToken token = default)
    {
        var source = _source;
        var serviceToken = source?.Token;
        if (!token.CanBeCanceled) return Task.Delay(TimeSpan.FromMilliseconds(milliseconds), _clock, serviceToken ?? CancellationToken.None);
        if (serviceToken is not { } service) return Task.Delay(TimeSpan.FromMilliseconds(milliseconds), _clock, token);

        if (service.IsCancellationRequested) throw new TaskCanceledException(null, null, service);
        if (token.IsCancellationRequested) throw new TaskCanceledException(null, null, token);
        var linked = CancellationTokenSource.CreateLinkedTokenSource(service, token);
        return DelayLinked(TimeSpan.FromMilliseconds(milliseconds), linked);
    }

    private async Task DelayLinked(TimeSpan delay, CancellationTokenSource linked)
    {
        try
        {
            await Task.Delay(delay, _clock, linked.Token).ConfigureAwait(false);
        }
        finally
        {
            // Releases the links on both tokens, so a long-lived service source does not collect registrations.
            linked.Dispose();
        }
    }

    public void CancelAllTasks()
    {
        var source = _source;
        if (source is null) return;
        _source = null;
        try
        {
            source.Cancel();
        }
        finally
        {
            source.Dispose();
        }
    }

    /// <summary>
    /// None when <see cref="IsCanceled"/>; otherwise a new source linked to <see cref="Token"/>, owned by the
    /// caller, that releases itself once cancelled (by the service or by the caller).
    /// </summary>
    public CancellationTokenSource? CreateLinkedSource()
    {
        var source = _source;
        if (source is null || source.IsCancellationRequested) return null;
        CancellationTokenSource linked;
        try
        {
            linked = CancellationTokenSource.CreateLinkedTokenSource(source.Token);
        }
        catch (ObjectDisposedException)
        {
            return null;
        }
        linked.Token.Register(s_disposeSource, linked);
        return linked;
    }

    public void ReGenerateToken()
    {
        CancelAllTasks();
        _source = new CancellationTokenSource();
    }

    public void Dispose() => CancelAllTasks();
}
