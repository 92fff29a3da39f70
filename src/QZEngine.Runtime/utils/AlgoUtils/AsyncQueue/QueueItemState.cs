namespace QZEngine.Runtime.Utils.AlgoUtils.AsyncQueue;

/// <summary>The state of a queued unit of work; the queues read only the flags that follow from it.</summary>
public enum QueueItemState
{
    /// <summary>Created, work not begun.</summary>
    InQueue = 0,

    /// <summary>Work begun, not finished.</summary>
    Processing = 1,

    /// <summary>Done, successfully.</summary>
    Finished = 2,

    /// <summary>Done, failed.</summary>
    Error = 3,
}
