using Platform.Tasks;
using QZEngine.Runtime.Meta;
using QZEngine.Runtime.Utils.AlgoUtils.AsyncQueue;

namespace QZEngine.Runtime.Tests.Utils.AlgoUtils.AsyncQueue;

/// <summary>How a scripted item ends its work.</summary>
internal enum WorkMode
{
    /// <summary>Finishes inside <see cref="IAsyncQueueItem.BeginProcess"/>.</summary>
    Immediate,

    /// <summary>Runs until the test ends it with <see cref="WorkBook.Finish"/> or <see cref="WorkBook.Fault"/>.</summary>
    Manual,

    /// <summary>Done already inside <see cref="IAsyncQueueItem.Init{TResultT}"/>.</summary>
    DoneAtInit,

    /// <summary>Throws from <see cref="IAsyncQueueItem.BeginProcess"/> before returning.</summary>
    ThrowOnBegin,
}

/// <summary>The request description of the tests: a path and the book that scripts and records the items.</summary>
internal sealed record ItemInfo(string ItemPath, WorkBook Book) : IQueueItemInfo
{
    public object? OtherArgs => Book;
}

/// <summary>Scripts how the items of each path behave and records what the queue did with them.</summary>
internal sealed class WorkBook : IQueueItemDelegate
{
    private readonly Dictionary<string, (WorkMode Mode, bool Success, object? Result)> _scripts = new();

    public List<ScriptedItem> Created { get; } = new();

    public List<string> Begun { get; } = new();

    public List<IAsyncQueueItem> Failed { get; } = new();

    /// <summary>Called from the failure callback, after it was recorded.</summary>
    public Action<IAsyncQueueItem>? OnFailed { get; set; }

    public WorkMode DefaultMode { get; set; } = WorkMode.Manual;

    public WorkBook Script(string path, WorkMode mode, bool success = true, object? result = null)
    {
        _scripts[path] = (mode, success, result);
        return this;
    }

    public (WorkMode Mode, bool Success, object? Result) ScriptOf(string path) =>
        _scripts.TryGetValue(path, out var script) ? script : (DefaultMode, true, "result of " + path);

    public ItemInfo Info(string path) => new(path, this);

    public ScriptedItem Item(string path) => Created.Single(i => i.ItemPath == path);

    public IEnumerable<ScriptedItem> Running => Created.Where(i => i.State == QueueItemState.Processing);

    public void Finish(string path, bool success = true) => Item(path).End(success);

    public void Fault(string path, Exception error) => Item(path).FaultWork(error);

    public void OnQueueItemFailed(IAsyncQueueItem item)
    {
        Failed.Add(item);
        OnFailed?.Invoke(item);
    }
}

/// <summary>A queue item whose work the test ends; a synchronous touch finishes it at once.</summary>
internal sealed class ScriptedItem : IAsyncQueueItem
{
    private readonly TaskCompletionSource _done = new();
    private TaskCompletionSource<bool>? _work;
    private WorkBook _book = null!;
    private object? _result;
    private object? _scriptedResult;
    private CancellationTokenRegistration _cancel;

    public IQZLogger? QueueItemLogger { get; set; }

    public Priority Priority { get; set; }

    public QueueItemState State { get; private set; }

    public Task WaitDone => _done.Task;

    public string ItemName => ItemPath;

    public string ItemPath { get; private set; } = string.Empty;

    public bool IsAsync { get; set; }

    public object? GetResult => State == QueueItemState.Finished ? _result : null;

    public Type? ResultType { get; private set; }

    public int Touches { get; private set; }

    public bool ScriptedSuccess { get; private set; }

    public void Init<TResultT>(IQueueItemInfo infoInfo, CancellationToken cancelToken, Priority priority = Priority.Normal,
        bool isAsync = false, IQueueItemDelegate? itemDelegate = null)
    {
        _book = (WorkBook)infoInfo.OtherArgs!;
        ItemPath = infoInfo.ItemPath;
        Priority = priority;
        IsAsync = isAsync;
        ResultType = typeof(TResultT);
        _book.Created.Add(this);
        var script = _book.ScriptOf(ItemPath);
        ScriptedSuccess = script.Success;
        _scriptedResult = script.Result;
        if (script.Mode == WorkMode.DoneAtInit) End(script.Success);
        else if (cancelToken.CanBeCanceled) _cancel = cancelToken.Register(OnCanceled);
    }

    public ValueTask<bool> BeginProcess(IQueueItemDelegate? itemDelegate)
    {
        State = QueueItemState.Processing;
        _book.Begun.Add(ItemPath);
        switch (_book.ScriptOf(ItemPath).Mode)
        {
            case WorkMode.Immediate:
                End(ScriptedSuccess);
                return new ValueTask<bool>(ScriptedSuccess);
            case WorkMode.ThrowOnBegin:
                throw new InvalidOperationException("work of " + ItemPath + " broke");
            default:
                _work = new TaskCompletionSource<bool>();
                return new ValueTask<bool>(_work.Task);
        }
    }

    public void Touch(bool isAsync = false, Priority priority = Priority.Normal, IQueueItemDelegate? itemDelegate = null)
    {
        Touches++;
        if (!isAsync && !IsDoneNow) End(ScriptedSuccess);
    }

    /// <summary>Ends the work: the state, then the waiters, then the begin call.</summary>
    public void End(bool success)
    {
        if (IsDoneNow) return;
        _cancel.Dispose();
        _result = success ? _scriptedResult : null;
        State = success ? QueueItemState.Finished : QueueItemState.Error;
        _done.TrySetResult();
        _work?.TrySetResult(success);
    }

    /// <summary>The begin call ends with an exception while the item stays unfinished.</summary>
    public void FaultWork(Exception error) => _work!.TrySetException(error);

    private bool IsDoneNow => State is QueueItemState.Finished or QueueItemState.Error;

    // An engine load that is cancelled throws out of the running work; a waiting item simply ends failed.
    private void OnCanceled()
    {
        if (State == QueueItemState.Processing) _work?.TrySetCanceled();
        else End(false);
    }
}

internal static class AnswerExtensions
{
    /// <summary>The answer of a request that must already have come.</summary>
    public static T Done<T>(this Task<T> answer)
    {
        Assert.True(answer.IsCompletedSuccessfully, "the request has not been answered");
        return FrameDriver.ResultOf(answer);
    }
}
