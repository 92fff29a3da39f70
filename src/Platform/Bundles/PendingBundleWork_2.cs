namespace Platform.Bundles;

/// <summary>
/// Shared engine of the asynchronous bundle requests: a decode step on the thread pool, then a finish step that
/// runs once, on the main thread at its next frame (or on the pool when no engine loop is bound). A blocking read finishes the request on the reading thread: it waits only
/// for the pool step, never for the main thread, so it cannot deadlock the frame loop.
/// </summary>
internal sealed class PendingBundleWork<TDecoded, TResult>
    where TResult : class
{
    private readonly object _gate = new();
    private readonly Task<TDecoded> _decode;
    private readonly Func<TDecoded, TResult?> _finish;
    private readonly TaskCompletionSource<TResult?> _done = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private volatile bool _isDone;
    private TResult? _result;

    public PendingBundleWork(Func<TDecoded> decode, Func<TDecoded, TResult?> finish, Action onDone)
    {
        _finish = finish;
        OnDone = onDone;
        SynchronizationContext? context = Engine.EngineLoop.MainThreadId != 0 ? Tasks.MainThreadContext.Instance : null;
        _decode = System.Threading.Tasks.Task.Run(decode);
        _decode.ContinueWith(static (_, state) =>
        {
            var (self, ctx) = ((PendingBundleWork<TDecoded, TResult>, SynchronizationContext?))state!;
            if (ctx != null) ctx.Post(static s => ((PendingBundleWork<TDecoded, TResult>)s!).Finish(), self);
            else self.Finish();
        }, (this, context), CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    private Action OnDone { get; }

    public bool IsDone => _isDone;

    /// <summary>0 while decoding, 0.9 once decoded, 1 when done.</summary>
    public float Progress => _isDone ? 1f : _decode.IsCompleted ? 0.9f : 0f;

    public Task<TResult?> Task => _done.Task;

    /// <summary>The result, finishing the request on this thread when it is still pending.</summary>
    public TResult? GetBlocking()
    {
        if (_isDone) return _result;
        Tasks.TaskReads.WaitOnPool(_decode);
        Finish();
        return _result;
    }

    private void Finish()
    {
        lock (_gate)
        {
            if (_isDone) return;
            try
            {
                _result = _finish(Tasks.TaskReads.ReadCompleted(_decode));
            }
            catch (Exception e)
            {
                Engine.Debug.LogException(e);
                _result = null;
            }

            _isDone = true;
        }

        try
        {
            OnDone();
        }
        catch (Exception e)
        {
            Engine.Debug.LogException(e);
        }

        _done.TrySetResult(_result);
    }
}
