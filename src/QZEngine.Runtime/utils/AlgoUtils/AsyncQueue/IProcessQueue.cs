using QZEngine.Runtime.Meta;

namespace QZEngine.Runtime.Utils.AlgoUtils.AsyncQueue;

/// <summary>
/// A work queue with four priority lanes: <see cref="Priority.Max"/> work begins inside the request, other
/// work begins in <see cref="Update"/> within the caps. Main thread only. Failure reaches a request only as
/// a (false, none) answer, never as an exception.
/// </summary>
public interface IProcessQueue
{
    /// <summary>Cap on the <see cref="Priority.Normal"/> and <see cref="Priority.High"/> items running at once; read at each <see cref="Update"/>.</summary>
    int MaxProcessCount { get; set; }

    /// <summary>Cap on the <see cref="Priority.Low"/> items running at once; Low work begins only while no Normal or High item runs.</summary>
    int MaxLowProcessCount { get; set; }

    /// <summary>Kept for the owner; the queue does not read it (every request carries its own token).</summary>
    CancellationTokenSource? CancelToken { get; set; }

    /// <summary>Where the queue logs its steps; none means no log lines.</summary>
    IQZLogger? QueueLogger { get; set; }

    /// <summary>The per-frame step that begins waiting work.</summary>
    void Update();

    /// <summary>Empties the lanes; requests still waiting on a dropped item answer failure. Running items go on.</summary>
    void OnDestroy();

    /// <summary>One request, answered with (success, the result when it is a <typeparamref name="TResultT"/>). Await it once.</summary>
    ValueTask<(bool success, TResultT? result)> Enqueue<TResultT>(IQueueItemInfo infoInfo, CancellationToken cancelToken,
        Priority priority = Priority.Normal, bool isAsync = false) where TResultT : class;

    /// <summary>The same request when only success matters (result type <see cref="object"/>). Await it once.</summary>
    ValueTask<bool> Enqueue(IQueueItemInfo infoInfo, CancellationToken cancelToken, Priority priority = Priority.Normal,
        bool isAsync = false);
}
