using QZEngine.Runtime.Meta;
using QZEngine.Runtime.Utils.AlgoUtils.AsyncQueue;

namespace QZEngine.Runtime.UniBundles.LoaderQueue;

/// <summary>
/// The state and the waiters shared by the loader's queue items. The state only moves forward: Finished and
/// Error are final. A finished item first sets its state and then answers its waiters. Main thread only.
/// </summary>
public abstract class LoaderQueueItem : IAsyncQueueItem
{
    private QueueItemState _state;
    private TaskCompletionSource? _waitDoneSource;

    public virtual IQZLogger? QueueItemLogger { get; set; }

    public virtual Priority Priority { get; set; }

    public virtual bool IsAsync { get; set; }

    public virtual QueueItemState State
    {
        get => _state;
        protected set
        {
            if (_state is QueueItemState.Finished or QueueItemState.Error) return;
            _state = value;
        }
    }

    public virtual bool IsDone => _state is QueueItemState.Finished or QueueItemState.Error;

    public virtual Task WaitDone => IsDone ? Task.CompletedTask : (_waitDoneSource ??= new TaskCompletionSource()).Task;

    public virtual bool IsSuccessDone => _state == QueueItemState.Finished;

    public virtual bool IsProcessing => _state == QueueItemState.Processing;

    public abstract string ItemName { get; }

    public abstract object? GetResult { get; }

    public abstract ValueTask<bool> BeginProcess(IQueueItemDelegate? itemDelegate);

    public abstract void Init<TResult>(IQueueItemInfo info, CancellationToken cancelToken, Priority priority = Priority.Normal,
        bool isAsync = false, IQueueItemDelegate? itemDelegate = null);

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
}
