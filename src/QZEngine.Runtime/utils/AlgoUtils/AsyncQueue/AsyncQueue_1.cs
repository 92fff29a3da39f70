using Platform.Tasks;
using QZEngine.Runtime.Meta;

namespace QZEngine.Runtime.Utils.AlgoUtils.AsyncQueue;

/// <summary>
/// A work queue of items of type <typeparamref name="T"/>, one new item per request; the request objects
/// (answers, waits, runs) are pooled, so a warm request allocates only its item. Queued work begins only
/// in <see cref="Update"/>, highest lane first and within the caps; <see cref="Priority.Max"/> work begins
/// inside the request. Main thread only, no locks. An item whose work throws gives its running slot back
/// and its requests answer failure; requests on items dropped by <see cref="OnDestroy"/> answer failure too.
/// </summary>
public partial class AsyncQueue<T> : IProcessQueue where T : class, IAsyncQueueItem, new()
{
    private protected static readonly string s_itemTypeName = typeof(T).Name;

    private readonly Queue<T> _normalPriorityQueue = new();
    private readonly Queue<T> _highPriorityQueue = new();
    private readonly Queue<T> _lowPriorityQueue = new();
    private readonly Queue<T> _maxPriorityQueue = new();
    private protected int _currentProcessCount;
    private protected int _currentLowProcessCount;
    private protected readonly IQueueItemDelegate? _itemDelegate;

    // Items with requests waiting on them, and the pooled helpers of waits and runs.
    private readonly Dictionary<T, Watch> _watches = new(ReferenceEqualityComparer.Instance);
    private readonly Stack<Watch> _freeWatches = new();
    private readonly Stack<ProcessRun> _freeRuns = new();
    // Free requests by result type: each value is a Stack<Request<TResultT>> of its key's type.
    private readonly Dictionary<Type, object> _freeRequests = new();

    public AsyncQueue(CancellationTokenSource? cancelToken, IQZLogger? queueLogger, int maxProcessCount = 10,
        int maxLowProcessCount = 1, IQueueItemDelegate? itemDelegate = null)
    {
        CancelToken = cancelToken;
        QueueLogger = queueLogger;
        MaxProcessCount = maxProcessCount;
        MaxLowProcessCount = maxLowProcessCount;
        _itemDelegate = itemDelegate;
    }

    public virtual IQZLogger? QueueLogger { get; set; }

    public virtual CancellationTokenSource? CancelToken { get; set; }

    public virtual int MaxProcessCount { get; set; }

    public virtual int MaxLowProcessCount { get; set; }

    /// <summary>Normal and High items between the begin and the end of their work.</summary>
    public int CurrentProcessCount => _currentProcessCount;

    /// <summary>Low items between the begin and the end of their work.</summary>
    public int CurrentLowProcessCount => _currentLowProcessCount;

    /// <summary>Items waiting in the lanes (an item put into two lanes counts twice).</summary>
    public int WaitingCount => _normalPriorityQueue.Count + _highPriorityQueue.Count + _lowPriorityQueue.Count + _maxPriorityQueue.Count;

    /// <summary>
    /// A request: true when its item succeeded. The same request as <see cref="Enqueue{TResultT}"/> with
    /// <see cref="object"/> results, answered without its result.
    /// </summary>
    public ValueTask<bool> Enqueue(IQueueItemInfo infoInfo, CancellationToken cancelToken, Priority priority = Priority.Normal,
        bool isAsync = false)
    {
        Request<object>? pending;
        (bool success, object? result) answer;
        try
        {
            pending = EnqueueCore(infoInfo, cancelToken, priority, isAsync, out answer);
        }
        catch (Exception e)
        {
            return ValueTask.FromException<bool>(e);
        }
        return pending is null ? new ValueTask<bool>(answer.success) : pending.Success;
    }

    /// <summary>
    /// A request for a new item: its success and its result as <typeparamref name="TResultT"/>. A failure of the
    /// request itself (a missing description, a throwing callback) faults the answer instead of throwing.
    /// </summary>
    public virtual ValueTask<(bool success, TResultT? result)> Enqueue<TResultT>(IQueueItemInfo infoInfo,
        CancellationToken cancelToken, Priority priority = Priority.Normal, bool isAsync = false) where TResultT : class
    {
        Request<TResultT>? pending;
        (bool success, TResultT? result) answer;
        try
        {
            pending = EnqueueCore(infoInfo, cancelToken, priority, isAsync, out answer);
        }
        catch (Exception e)
        {
            return ValueTask.FromException<(bool success, TResultT? result)>(e);
        }
        return pending is null ? new ValueTask<(bool success, TResultT? result)>(answer) : pending.Typed;
    }

    /// <summary>
    /// The request behind both <c>Enqueue</c> forms: the answer when it is known before returning (no request
    /// object), else the pooled request that will answer. A merging queue replaces it.
    /// </summary>
    private protected virtual Request<TResultT>? EnqueueCore<TResultT>(IQueueItemInfo infoInfo, CancellationToken cancelToken,
        Priority priority, bool isAsync, out (bool success, TResultT? result) answer) where TResultT : class
    {
        ArgumentNullException.ThrowIfNull(infoInfo);
        var lane = GetQueue(priority);
        var item = CreateItem<TResultT>(infoInfo, cancelToken, priority, isAsync, _itemDelegate);
        item.QueueItemLogger = QueueLogger;
        if (item.IsDone)
        {
            LogOutcome("完成创建队列条目 {0} {1} {2} Result {3}", infoInfo.ItemPath, item);
            answer = Answer<TResultT>(item, true);
            return null;
        }
        if (priority == Priority.Max)
        {
            return AnswerAfter(ProcessItem(item, Priority.Max, awaited: true), item, infoInfo.ItemPath,
                "max队列条目 {0} {1} {2} Result {3}", RequestKind.Plain, out answer);
        }
        lane.Enqueue(item);
        return AnswerAfter(WaitItem(item), item, infoInfo.ItemPath, "完成await队列条目 {0} {1} {2} Result {3}", RequestKind.Plain, out answer);
    }

    /// <summary>Begins waiting work: the Max lane, then High before Normal up to the cap, then Low while nothing else runs.</summary>
    public virtual void Update()
    {
        while (_maxPriorityQueue.Count > 0) PopItem(Priority.Max);
        while (_currentProcessCount < MaxProcessCount)
        {
            if (_highPriorityQueue.Count > 0) PopItem(Priority.High);
            else if (_normalPriorityQueue.Count > 0) PopItem(Priority.Normal);
            else break;
        }
        if (_currentProcessCount != 0) return;
        UpdateLow();
    }

    /// <summary>Empties the High, Normal, Low and Max lanes; requests waiting on an item that had not begun answer failure.</summary>
    public virtual void OnDestroy()
    {
        var dropped = DrainLanes();
        if (dropped is null) return;
        foreach (var item in dropped)
        {
            if (!item.IsDone && !item.IsProcessing) FailWaiting(item);
        }
    }

    /// <summary>A new <typeparamref name="T"/> after its <see cref="IAsyncQueueItem.Init{TResultT}"/> with these values.</summary>
    protected static T CreateItem<TResultT>(IQueueItemInfo itemInfo, CancellationToken cancelToken, Priority priority = Priority.Normal,
        bool isAsync = false, IQueueItemDelegate? itemDelegate = null)
    {
        var item = new T();
        item.Init<TResultT>(itemInfo, cancelToken, priority, isAsync, itemDelegate);
        return item;
    }

    /// <summary>The lane of <paramref name="priority"/>; Low and every value outside the enumeration give the Low lane.</summary>
    protected Queue<T> GetQueue(Priority priority) => priority switch
    {
        Priority.Normal => _normalPriorityQueue,
        Priority.High => _highPriorityQueue,
        Priority.Max => _maxPriorityQueue,
        _ => _lowPriorityQueue,
    };

    private protected void UpdateLow()
    {
        while (_currentLowProcessCount < MaxLowProcessCount && _lowPriorityQueue.Count > 0) PopItem(Priority.Low);
    }

    /// <summary>Takes the oldest item of the lane and begins it; its work goes on after the call returns.</summary>
    private protected void PopItem(Priority priority)
    {
        var item = GetQueue(priority).Dequeue();
        if (item.IsDone || item.IsProcessing)
        {
            QueueLogger?.Warning("Item IsDone {0} {1} {2}", item.ItemName, priority, s_itemTypeName);
            return;
        }
        _ = ProcessItem(item, priority, awaited: false);
    }

    /// <summary>
    /// Begins the item, counted by <paramref name="priority"/>, and completes when its work ended; an item that
    /// already runs is waited for without counting. Answers false when the work threw or the item's requests
    /// were failed. With <paramref name="awaited"/> false the answer must not be awaited.
    /// </summary>
    private protected ValueTask<bool> ProcessItem(T item, Priority priority, bool awaited)
    {
        if (item.IsDone) return new ValueTask<bool>(true);
        if (item.IsProcessing) return awaited ? WaitItem(item) : default;
        CountIn(priority);
        ValueTask<bool> work;
        try
        {
            QueueLogger?.Info("Begin Process {0} {1} {2}", item.ItemName, priority, s_itemTypeName);
            work = item.BeginProcess(_itemDelegate);
        }
        catch (Exception e)
        {
            return new ValueTask<bool>(EndProcess(item, priority, e));
        }
        if (work.IsCompleted)
        {
            Exception? error = null;
            try
            {
                _ = TaskReads.ReadCompleted(work);
            }
            catch (Exception e)
            {
                error = e;
            }
            return new ValueTask<bool>(EndProcess(item, priority, error));
        }
        if (!_freeRuns.TryPop(out var run)) run = new ProcessRun(this);
        return run.Start(item, priority, work, awaited);
    }

    /// <summary>Completes when the item is done (true) or its requests were failed by the queue (false).</summary>
    private protected ValueTask<bool> WaitItem(T item)
    {
        if (item.IsDone) return new ValueTask<bool>(true);
        if (_watches.TryGetValue(item, out var watch)) return watch.Wait();
        if (!_freeWatches.TryPop(out watch)) watch = new Watch(this);
        _watches.Add(item, watch);
        var wait = watch.Wait();
        watch.Hook(item);
        return wait;
    }

    /// <summary>The answer of a request: the failure callback when the item did not succeed, then the pair.</summary>
    private protected (bool success, TResultT? result) Answer<TResultT>(T item, bool woken) where TResultT : class
    {
        var success = woken && item.IsSuccessDone;
        if (!success)
        {
            _itemDelegate?.OnQueueItemFailed(item);
            return (false, null);
        }
        return (true, item.GetResult as TResultT);
    }

    private protected void LogOutcome<TKey>(string text, TKey key, T item) =>
        QueueLogger?.Info(text, key, item.IsSuccessDone, s_itemTypeName, item.GetResult);

    private bool EndProcess(T item, Priority priority, Exception? error)
    {
        try
        {
            if (error is not null) QueueLogger?.Warning("Process Error {0} {1} {2} {3}", item.ItemName, priority, s_itemTypeName, error);
            QueueLogger?.Info("End Process {0} {1} {2}", item.ItemName, priority, s_itemTypeName);
        }
        finally
        {
            CountOut(priority);
        }
        if (error is null) return true;
        FailWaiting(item);
        return false;
    }

    private void CountIn(Priority priority)
    {
        if (priority == Priority.Low) _currentLowProcessCount++;
        else if (priority != Priority.Max) _currentProcessCount++;
    }

    private void CountOut(Priority priority)
    {
        if (priority == Priority.Low) _currentLowProcessCount--;
        else if (priority != Priority.Max) _currentProcessCount--;
    }

    /// <summary>Answers failure to every request waiting on <paramref name="item"/>.</summary>
    private void FailWaiting(T item)
    {
        if (_watches.TryGetValue(item, out var watch)) watch.Complete(false);
    }

    private List<T>? DrainLanes()
    {
        List<T>? dropped = null;
        Drain(_highPriorityQueue, ref dropped);
        Drain(_normalPriorityQueue, ref dropped);
        Drain(_lowPriorityQueue, ref dropped);
        Drain(_maxPriorityQueue, ref dropped);
        return dropped;
    }

    private static void Drain(Queue<T> lane, ref List<T>? dropped)
    {
        if (lane.Count == 0) return;
        dropped ??= new List<T>(lane.Count);
        while (lane.TryDequeue(out var item)) dropped.Add(item);
    }
}
