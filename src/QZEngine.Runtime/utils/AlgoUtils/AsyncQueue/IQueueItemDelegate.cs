namespace QZEngine.Runtime.Utils.AlgoUtils.AsyncQueue;

/// <summary>The owner's callback: told once for every request whose item did not end successfully.</summary>
public interface IQueueItemDelegate
{
    void OnQueueItemFailed(IAsyncQueueItem item);
}
