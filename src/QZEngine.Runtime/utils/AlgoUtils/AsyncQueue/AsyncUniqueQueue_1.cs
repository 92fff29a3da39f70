using QZEngine.Runtime.Meta;

namespace QZEngine.Runtime.Utils.AlgoUtils.AsyncQueue;

/// <summary>
/// A work queue in which requests with the same item path (exact text) and the same requested result type
/// share one item while its first request is in progress. A joining request may move the item into a higher
/// lane (asynchronous requests only), finish it through <see cref="IAsyncQueueItem.Touch"/>, or begin it at
/// once (<see cref="Priority.Max"/>). Every request gets its own answer and its own failure callback.
/// </summary>
public class AsyncUniqueQueue<T> : AsyncQueue<T> where T : class, IAsyncQueueItem, new()
{
    private readonly Dictionary<QueueItemKey, T> _itemDict = new();

    public AsyncUniqueQueue(CancellationTokenSource? cancelToken, IQZLogger? queueLogger, int maxProcessCount = 10,
        int maxLowProcessCount = 1, IQueueItemDelegate? itemDelegate = null)
        : base(cancelToken, queueLogger, maxProcessCount, maxLowProcessCount, itemDelegate)
    {
    }

    /// <summary>Requests in progress that other requests can join.</summary>
    public int SharedCount => _itemDict.Count;

    /// <summary>The request: joins the item in progress for the same path and result type, or makes and shares a new one.</summary>
    private protected override Request<TResultT>? EnqueueCore<TResultT>(IQueueItemInfo infoInfo, CancellationToken cancelToken,
        Priority priority, bool isAsync, out (bool success, TResultT? result) answer) where TResultT : class
    {
        ArgumentNullException.ThrowIfNull(infoInfo);
        var lane = GetQueue(priority);
        var key = new QueueItemKey(infoInfo.ItemPath, typeof(TResultT));
        if (!_itemDict.TryGetValue(key, out var item))
        {
            QueueLogger?.Info("创建队列条目 {0} {1} {2} isAsync {3}", key, priority, s_itemTypeName, isAsync);
            item = CreateItem<TResultT>(infoInfo, cancelToken, priority, isAsync, _itemDelegate);
            item.QueueItemLogger = QueueLogger;
            if (item.IsDone)
            {
                LogOutcome("完成创建队列条目 {0} {1} {2} Result {3}", key, item);
                answer = Answer<TResultT>(item, true);
                return null;
            }
            _itemDict.Add(key, item);
            ValueTask<bool> wait;
            string text;
            try
            {
                if (priority != Priority.Max)
                {
                    lane.Enqueue(item);
                    wait = WaitItem(item);
                    text = "完成await队列条目 {0} {1} {2} Result {3}";
                }
                else
                {
                    wait = ProcessItem(item, Priority.Max, awaited: true);
                    text = "max队列条目 {0} {1} {2} Result {3}";
                }
            }
            catch
            {
                Forget(key, item);
                throw;
            }
            return AnswerAfter(wait, item, infoInfo.ItemPath, text, RequestKind.SharedCreator, out answer);
        }

        if (priority == Priority.Max)
        {
            item.Priority = Priority.Max;
            return AnswerAfter(ProcessItem(item, Priority.Max, awaited: true), item, infoInfo.ItemPath,
                "max队列条目 {0} {1} {2} Result {3}", RequestKind.SharedJoiner, out answer);
        }
        if (isAsync && item.Priority < priority)
        {
            QueueLogger?.Info("queue update priority {0} {1} > {2}", key, item.Priority, priority);
            lane.Enqueue(item);
            item.Priority = priority;
        }
        item.Touch(isAsync, priority, _itemDelegate);
        QueueLogger?.Info("touch队列条目 {0} {1} {2} {3} Result {4}", key, item.IsDone, item.IsSuccessDone, s_itemTypeName, item.GetResult);
        if (item.IsDone)
        {
            answer = Answer<TResultT>(item, true);
            return null;
        }
        return AnswerAfter(WaitItem(item), item, infoInfo.ItemPath, "完成await队列条目 {0} {1} {2} Result {3}", RequestKind.SharedJoiner,
            out answer);
    }

    /// <summary>The outcome line under the merge key; the creator then forgets its key, even when the line failed.</summary>
    private protected override void EndSharedWait(string path, Type resultType, T item, string text, bool creator)
    {
        var key = new QueueItemKey(path, resultType);
        try
        {
            LogOutcome(text, key, item);
        }
        finally
        {
            if (creator) Forget(key, item);
        }
    }

    /// <summary>Empties the lanes as the base queue does, then forgets every shared request.</summary>
    public override void OnDestroy()
    {
        base.OnDestroy();
        _itemDict.Clear();
    }

    /// <summary>Only the creator removes its key, and only while it still names its own item.</summary>
    private void Forget(QueueItemKey key, T item)
    {
        if (_itemDict.TryGetValue(key, out var registered) && ReferenceEquals(registered, item)) _itemDict.Remove(key);
    }

    /// <summary>The merge key: the exact item path and the requested result type; written as "(path, TypeName)".</summary>
    private readonly struct QueueItemKey : IEquatable<QueueItemKey>
    {
        private readonly string _path;
        private readonly Type _resultType;

        public QueueItemKey(string path, Type resultType)
        {
            _path = path ?? string.Empty;
            _resultType = resultType;
        }

        public bool Equals(QueueItemKey other) => string.Equals(_path, other._path, StringComparison.Ordinal) && _resultType == other._resultType;

        public override bool Equals(object? obj) => obj is QueueItemKey other && Equals(other);

        public override int GetHashCode() => HashCode.Combine(StringComparer.Ordinal.GetHashCode(_path), _resultType);

        public override string ToString() => "(" + _path + ", " + _resultType.Name + ")";
    }
}
