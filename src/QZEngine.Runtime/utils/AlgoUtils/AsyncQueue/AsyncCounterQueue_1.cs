using QZEngine.Runtime.Meta;

namespace QZEngine.Runtime.Utils.AlgoUtils.AsyncQueue;

/// <summary>
/// A work queue whose <see cref="Update"/> begins at most <see cref="AsyncQueue{T}.MaxProcessCount"/> Normal
/// and High items per call (skipped items and items that finish at once count too), so work that finishes
/// inside its begin is spread over frames.
/// </summary>
public class AsyncCounterQueue<T> : AsyncQueue<T> where T : class, IAsyncQueueItem, new()
{
    public AsyncCounterQueue(CancellationTokenSource? cancelToken, IQZLogger? queueLogger, int maxProcessCount = 10,
        int maxLowProcessCount = 1, IQueueItemDelegate? itemDelegate = null)
        : base(cancelToken, queueLogger, maxProcessCount, maxLowProcessCount, itemDelegate)
    {
    }

    public override void Update()
    {
        var max = GetQueue(Priority.Max);
        while (max.Count > 0) PopItem(Priority.Max);
        var high = GetQueue(Priority.High);
        var normal = GetQueue(Priority.Normal);
        for (var pops = 0; pops < MaxProcessCount && _currentProcessCount < MaxProcessCount; pops++)
        {
            if (high.Count > 0) PopItem(Priority.High);
            else if (normal.Count > 0) PopItem(Priority.Normal);
            else break;
        }
        if (_currentProcessCount != 0) return;
        UpdateLow();
    }
}
