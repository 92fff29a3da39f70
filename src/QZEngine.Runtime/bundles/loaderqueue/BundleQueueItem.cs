using QZEngine.Runtime.Meta;
using QZEngine.Runtime.Utils.AlgoUtils.AsyncQueue;

namespace QZEngine.Runtime.UniBundles.LoaderQueue;

/// <summary>
/// Base of the queue items that act on a whole bundle (download, bundle load, dependency load). The state only
/// moves forward; a finished item first sets its state and then answers its waiters. Main thread only.
/// </summary>
public class BundleQueueItem : IAsyncQueueItem
{
    public IBundleItemInfo BundleItemInfo = null!;
    private QueueItemState _state;
    private TaskCompletionSource? _waitDoneSource;

    public CancellationToken CancelToken;

    public virtual IQZLogger? QueueItemLogger { get; set; }

    public virtual Priority Priority { get; set; }

    public virtual QueueItemState State
    {
        get => _state;
        protected set
        {
            // Finished and Error are final.
            if (_state is QueueItemState.Finished or QueueItemState.Error) return;
            _state = value;
        }
    }

    public virtual bool IsDone => _state is QueueItemState.Finished or QueueItemState.Error;

    public virtual Task WaitDone => IsDone ? Task.CompletedTask : (_waitDoneSource ??= new TaskCompletionSource()).Task;

    public virtual bool IsSuccessDone => _state == QueueItemState.Finished;

    public virtual string ItemName => BundleItemInfo?.BundleName ?? string.Empty;

    public virtual bool IsAsync { get; set; }

    public virtual bool IsProcessing => _state == QueueItemState.Processing;

    public virtual object? GetResult => null;

    public virtual ValueTask<bool> BeginProcess(IQueueItemDelegate? itemDelegate) => new(false);

    /// <exception cref="InvalidCastException"><paramref name="info"/> is not an <see cref="IBundleItemInfo"/>.</exception>
    public virtual void Init<TResult>(IQueueItemInfo info, CancellationToken cancelToken, Priority priority = Priority.Normal,
        bool isAsync = false, IQueueItemDelegate? itemDelegate = null)
    {
        BundleItemInfo = (IBundleItemInfo)info;
        CancelToken = cancelToken;
        Priority = priority;
        IsAsync = isAsync;
        State = QueueItemState.InQueue;
    }

    public virtual void Touch(bool isAsync = false, Priority priority = Priority.Normal, IQueueItemDelegate? itemDelegate = null)
    {
    }

    /// <summary>Answers the waiters, when there are any.</summary>
    public void MarkWaitTaskDone()
    {
        var source = _waitDoneSource;
        _waitDoneSource = null;
        source?.TrySetResult();
    }

    /// <summary>The finish protocol: the final state, then the waiters. A second finish changes nothing.</summary>
    protected void Finish(bool success)
    {
        State = success ? QueueItemState.Finished : QueueItemState.Error;
        MarkWaitTaskDone();
    }

    public static bool IsQueueItemFinished(string bundleName) => false;
}
