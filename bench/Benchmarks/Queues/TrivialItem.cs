using QZEngine.Runtime.Meta;
using QZEngine.Runtime.Utils.AlgoUtils.AsyncQueue;

namespace QZBench.Queues;

/// <summary>The request description of the queue benchmarks; made once per path, outside the measured work.</summary>
public sealed class TrivialInfo(string path) : IQueueItemInfo
{
    public string ItemPath { get; } = path;

    public object? OtherArgs => null;
}

/// <summary>
/// Work that does nothing: it finishes inside its begin, or, while <see cref="Deferred"/> is set, when
/// <see cref="CompleteDeferred"/> runs (a later frame). Its completion objects are made only when awaited.
/// </summary>
public sealed class TrivialItem : IAsyncQueueItem
{
    private static readonly object s_result = new();

    /// <summary>Items whose begin is pending; the benchmark completes them as the next frame would.</summary>
    public static readonly List<TrivialItem> Pending = new(64);

    public static bool Deferred;

    private TaskCompletionSource? _done;
    private TaskCompletionSource<bool>? _work;

    public IQZLogger? QueueItemLogger { get; set; }

    public Priority Priority { get; set; }

    public QueueItemState State { get; private set; }

    public Task WaitDone => State >= QueueItemState.Finished ? Task.CompletedTask : (_done ??= new TaskCompletionSource()).Task;

    public string ItemName { get; private set; } = string.Empty;

    public bool IsAsync { get; set; }

    public object? GetResult => State == QueueItemState.Finished ? s_result : null;

    public void Init<TResultT>(IQueueItemInfo infoInfo, CancellationToken cancelToken, Priority priority = Priority.Normal,
        bool isAsync = false, IQueueItemDelegate? itemDelegate = null)
    {
        ItemName = infoInfo.ItemPath;
        Priority = priority;
        IsAsync = isAsync;
    }

    public ValueTask<bool> BeginProcess(IQueueItemDelegate? itemDelegate)
    {
        State = QueueItemState.Processing;
        if (!Deferred)
        {
            Finish();
            return new ValueTask<bool>(true);
        }
        Pending.Add(this);
        _work = new TaskCompletionSource<bool>();
        return new ValueTask<bool>(_work.Task);
    }

    public void Touch(bool isAsync = false, Priority priority = Priority.Normal, IQueueItemDelegate? itemDelegate = null)
    {
    }

    public static void CompleteDeferred()
    {
        for (var i = 0; i < Pending.Count; i++)
        {
            var item = Pending[i];
            item.Finish();
            item._work!.SetResult(true);
        }
        Pending.Clear();
    }

    private void Finish()
    {
        State = QueueItemState.Finished;
        _done?.SetResult();
    }
}
