using QZEngine.Runtime.Services;

namespace QZEngine.Runtime.Tests.Http;

/// <summary>The task service's cancellation source, for the HTTP tests.</summary>
internal sealed class TestTaskService : ITaskService
{
    private CancellationTokenSource? _source = new();

    public CancellationToken? Token => _source?.Token;

    public bool IsCanceled => _source is null || _source.IsCancellationRequested;

    public Task Delay(int milliseconds, CancellationToken token = default) => Task.Delay(milliseconds, token);

    public void CancelAllTasks()
    {
        _source?.Cancel();
        _source?.Dispose();
        _source = null;
    }

    /// <summary>Cancels the source but keeps it, as a cancellation in flight does.</summary>
    public void CancelKeepingSource() => _source?.Cancel();

    public CancellationTokenSource? CreateLinkedSource() =>
        IsCanceled ? null : CancellationTokenSource.CreateLinkedTokenSource(_source!.Token);

    public void ReGenerateToken()
    {
        CancelAllTasks();
        _source = new CancellationTokenSource();
    }

    public void Dispose() => CancelAllTasks();
}
