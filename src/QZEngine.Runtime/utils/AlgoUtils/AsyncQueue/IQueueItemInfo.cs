namespace QZEngine.Runtime.Utils.AlgoUtils.AsyncQueue;

/// <summary>The description of one request, made by the queue's owner.</summary>
public interface IQueueItemInfo
{
    /// <summary>What the work is about (a bundle name, an asset path); the merging queues compare it exactly.</summary>
    string ItemPath { get; }

    /// <summary>One extra argument for the item; none when unused.</summary>
    object? OtherArgs { get; }
}
