using Platform.Tasks;
using QZEngine.Runtime.Meta;
using QZEngine.Runtime.Utils.AlgoUtils.AsyncQueue;

namespace QZEngine.Runtime.UniBundles.LoaderQueue;

/// <summary>
/// Base of the queue items that act on a whole bundle (download, bundle load, dependency load). Main thread only.
/// </summary>
public class BundleQueueItem : LoaderQueueItem
{
    public IBundleItemInfo BundleItemInfo = null!;

    public CancellationToken CancelToken;

    public override string ItemName => BundleItemInfo?.BundleName ?? string.Empty;

    public override object? GetResult => null;

    public override ValueTask<bool> BeginProcess(IQueueItemDelegate? itemDelegate) => new(false);

    /// <exception cref="InvalidCastException"><paramref name="info"/> is not an <see cref="IBundleItemInfo"/>.</exception>
    public override void Init<TResult>(IQueueItemInfo info, CancellationToken cancelToken, Priority priority = Priority.Normal,
        bool isAsync = false, IQueueItemDelegate? itemDelegate = null)
    {
        BundleItemInfo = (IBundleItemInfo)info;
        CancelToken = cancelToken;
        Priority = priority;
        IsAsync = isAsync;
        State = QueueItemState.InQueue;
    }

    public static bool IsQueueItemFinished(string bundleName) => false;

    /// <summary>
    /// The editor stages' stand-in work: processing for <paramref name="milliseconds"/> of game time, then a
    /// success; a cancelled wait ends in failure.
    /// </summary>
    protected async ValueTask<bool> FinishAfterDelay(int milliseconds)
    {
        State = QueueItemState.Processing;
        try
        {
            await FrameTask.Delay(milliseconds, false, CancelToken);
        }
        catch (OperationCanceledException)
        {
            Finish(false);
            return false;
        }

        Finish(true);
        return IsSuccessDone;
    }
}
