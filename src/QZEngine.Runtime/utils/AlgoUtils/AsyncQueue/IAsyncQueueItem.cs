using QZEngine.Runtime.Meta;

namespace QZEngine.Runtime.Utils.AlgoUtils.AsyncQueue;

/// <summary>
/// One unit of queued work, made by the queue with its constructor without arguments and then
/// <see cref="Init{TResultT}"/>. Main thread only; <see cref="WaitDone"/> and <see cref="BeginProcess"/>
/// are expected to complete on the frame loop.
/// </summary>
public interface IAsyncQueueItem
{
    /// <summary>Set by the queue to its own logger right after <see cref="Init{TResultT}"/>; none means no log lines.</summary>
    IQZLogger? QueueItemLogger { get; set; }

    /// <summary>The priority given at <see cref="Init{TResultT}"/>; a merging queue raises it.</summary>
    Priority Priority { get; set; }

    QueueItemState State { get; }

    /// <summary>Finished, successfully or not.</summary>
    bool IsDone => State is QueueItemState.Finished or QueueItemState.Error;

    /// <summary>Completes when the item is done; already complete once it is. May be awaited by many requests.</summary>
    Task WaitDone { get; }

    bool IsSuccessDone => State == QueueItemState.Finished;

    /// <summary>The name the queue writes into its log lines.</summary>
    string ItemName { get; }

    /// <summary>Whether the item does its work asynchronously; given at <see cref="Init{TResultT}"/>.</summary>
    bool IsAsync { get; set; }

    bool IsProcessing => State == QueueItemState.Processing;

    /// <summary>The result of the work; none until the item succeeded.</summary>
    object? GetResult { get; }

    /// <summary>
    /// Performs the work; completes only after the item is done and <see cref="WaitDone"/> has completed.
    /// The queues ignore the flag and read <see cref="IsSuccessDone"/>. Awaited once.
    /// </summary>
    ValueTask<bool> BeginProcess(IQueueItemDelegate? itemDelegate);

    /// <summary>A further request for an existing item; a synchronous touch finishes the item before it returns.</summary>
    void Touch(bool isAsync = false, Priority priority = Priority.Normal, IQueueItemDelegate? itemDelegate = null);

    /// <summary>Stores the request; <typeparamref name="TResultT"/> is the result type asked for. The item may be done on return.</summary>
    void Init<TResultT>(IQueueItemInfo infoInfo, CancellationToken cancelToken, Priority priority = Priority.Normal,
        bool isAsync = false, IQueueItemDelegate? itemDelegate = null);
}
