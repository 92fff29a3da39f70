using Platform.Engine;
using QZEngine.Runtime.Meta;
using QZEngine.Runtime.Utils.AlgoUtils.AsyncQueue;

namespace QZEngine.Runtime.UniBundles.LoaderQueue;

/// <summary>
/// Instantiates an object template, under a parent or as a root object; one item per request, finished within
/// its start, so the instantiation queue's per-frame cap is the number of instantiations per frame.
/// </summary>
public class GOCreator : LoaderQueueItem
{
    private IGOItemInfo _sourceInfo = null!;
    private GameObject? _go;

    public override string ItemName => _sourceInfo?.ItemPath ?? string.Empty;

    public override ValueTask<bool> BeginProcess(IQueueItemDelegate? itemDelegate)
    {
        LoadSync();
        return new ValueTask<bool>(IsSuccessDone);
    }

    /// <exception cref="InvalidCastException"><paramref name="info"/> is not an <see cref="IGOItemInfo"/>.</exception>
    public override void Init<TResult>(IQueueItemInfo info, CancellationToken cancelToken, Priority priority = Priority.Normal,
        bool isAsync = false, IQueueItemDelegate? itemDelegate = null)
    {
        _sourceInfo = (IGOItemInfo)info;
        Priority = priority;
        IsAsync = isAsync;
        State = QueueItemState.InQueue;
        if (!isAsync) LoadSync();
    }

    public override object? GetResult => _go;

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

        Finish(_go);
    }
}
