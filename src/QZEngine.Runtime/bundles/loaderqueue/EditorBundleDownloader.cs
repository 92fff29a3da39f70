using QZEngine.Runtime.Meta;
using QZEngine.Runtime.Utils.AlgoUtils.AsyncQueue;

namespace QZEngine.Runtime.UniBundles.LoaderQueue;

/// <summary>The download stage without network or files: succeeds after 1 ms of game time, at once at <see cref="Priority.Max"/>.</summary>
public class EditorBundleDownloader : BundleQueueItem
{
    public override void Init<TResult>(IQueueItemInfo info, CancellationToken cancelToken, Priority priority = Priority.Normal,
        bool isAsync = false, IQueueItemDelegate? itemDelegate = null)
    {
        base.Init<TResult>(info, cancelToken, priority, isAsync, itemDelegate);
        if (priority == Priority.Max) Finish(true);
    }

    public override async ValueTask<bool> BeginProcess(IQueueItemDelegate? itemDelegate)
    {
        if (IsDone) return IsSuccessDone;
        return await FinishAfterDelay(1);
    }
}
