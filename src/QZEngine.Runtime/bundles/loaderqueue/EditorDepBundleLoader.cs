using QZEngine.Runtime.Meta;
using QZEngine.Runtime.Utils.AlgoUtils.AsyncQueue;

namespace QZEngine.Runtime.UniBundles.LoaderQueue;

/// <summary>The dependency stage in the editor without bundles: loads nothing and takes no references; awaitable items wait 1 ms of game time.</summary>
public class EditorDepBundleLoader : DepBundleLoader
{
    public override async ValueTask<bool> BeginProcess(IQueueItemDelegate? itemDelegate)
    {
        if (IsDone)
        {
            MarkWaitTaskDone();
            return IsSuccessDone;
        }

        if (!IsAsync)
        {
            Finish(true);
            return true;
        }

        return await FinishAfterDelay(1);
    }

    public override void Touch(bool isAsync = false, Priority priority = Priority.Normal, IQueueItemDelegate? itemDelegate = null)
    {
        if (IsAsync && !isAsync && !IsDone) Finish(true);
    }

    public override void LoadBundleSync(IBundleDepDelegate depDelegate) => Finish(true);
}
