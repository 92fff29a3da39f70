using Platform.Engine;
using QZEngine.Runtime.Meta;
using QZEngine.Runtime.Utils.AlgoUtils.AsyncQueue;

namespace QZEngine.Runtime.UniBundles.LoaderQueue;

/// <summary>
/// Instantiates an object template, under a parent or as a root object; one item per request, finished within
/// its start, so the instantiation queue's per-frame cap is the number of instantiations per frame.
/// </summary>
public class GOCreator : IAsyncQueueItem
{
    private QueueItemState _state;
    private IGOItemInfo _sourceInfo = null!;
    private GameObject? _go;
    private TaskCompletionSource? _waitDoneSource;

    public virtual bool IsAsync { get; set; }

    public virtual IQZLogger? QueueItemLogger { get; set; }

    public virtual Priority Priority { get; set; }

    public virtual QueueItemState State => _state;

    public virtual bool IsDone => _state is QueueItemState.Finished or QueueItemState.Error;

    public virtual Task WaitDone => IsDone ? Task.CompletedTask : (_waitDoneSource ??= new TaskCompletionSource()).Task;

    public virtual bool IsSuccessDone => _state == QueueItemState.Finished;

    public virtual string ItemName => _sourceInfo?.ItemPath ?? string.Empty;

    public virtual bool IsProcessing => _state == QueueItemState.Processing;

    public virtual ValueTask<bool> BeginProcess(IQueueItemDelegate? itemDelegate)
    {
        LoadSync();
        return new ValueTask<bool>(IsSuccessDone);
    }

    public virtual void Touch(bool isAsync = false, Priority priority = Priority.Normal, IQueueItemDelegate? itemDelegate = null)
    {
    }

    /// <exception cref="InvalidCastException"><paramref name="info"/> is not an <see cref="IGOItemInfo"/>.</exception>
    public virtual void Init<TResult>(IQueueItemInfo info, CancellationToken cancelToken, Priority priority = Priority.Normal,
        bool isAsync = false, IQueueItemDelegate? itemDelegate = null)
    {
        _sourceInfo = (IGOItemInfo)info;
        Priority = priority;
        IsAsync = isAsync;
        _state = QueueItemState.InQueue;
        if (!isAsync) LoadSync();
    }

    public virtual object? GetResult => _go;

    /// <summary>Instantiates the template and answers the waiters; an item already done stays as it is.</summary>
    public void LoadSync()
    {
        if (IsDone) return;
        var template = _sourceInfo.GO;
        if (template)
        {
            var parent = _sourceInfo.Parent;
            _go = parent ? EngineObject.Instantiate(template!, parent, _sourceInfo.InstantiateInWorldSpace) : EngineObject.Instantiate(template!);
        }

        _state = _go ? QueueItemState.Finished : QueueItemState.Error;
        var source = _waitDoneSource;
        _waitDoneSource = null;
        source?.TrySetResult();
    }
}
