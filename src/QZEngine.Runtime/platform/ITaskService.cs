using QZEngine.Runtime.Meta;

namespace QZEngine.Runtime.Services;

/// <summary>Cancellable delays under one cancellation source, cancelled on dispose or reset.</summary>
public interface ITaskService : IService, IDisposable
{
    /// <summary>Completes after <paramref name="milliseconds"/> of timer time; cancelled with the service's source or <paramref name="token"/>.</summary>
    Task Delay(int milliseconds, CancellationToken token = default);

    /// <summary>Cancels the current source, releases it and leaves the service without one.</summary>
    void CancelAllTasks();

    /// <summary>The current source's token; none when the service has no source.</summary>
    CancellationToken? Token { get; }

    /// <summary>None when <see cref="IsCanceled"/>; otherwise a new source linked to <see cref="Token"/>, owned by the caller.</summary>
    CancellationTokenSource? CreateLinkedSource();

    /// <summary>True when the service has no source or its source is cancelled.</summary>
    bool IsCanceled { get; }

    /// <summary><see cref="CancelAllTasks"/>, then a fresh source.</summary>
    void ReGenerateToken();
}
