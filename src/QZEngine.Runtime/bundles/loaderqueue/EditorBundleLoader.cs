using Platform.Bundles;
using QZEngine.Runtime.Meta;
using QZEngine.Runtime.Utils.AlgoUtils.AsyncQueue;

namespace QZEngine.Runtime.UniBundles.LoaderQueue;

/// <summary>
/// The bundle stage in the editor without bundles: no engine bundle (the result stays none); a blocking load
/// succeeds at once, an awaitable one after <see cref="EditorLoadConf.DelayTime"/> ms of game time.
/// </summary>
public class EditorBundleLoader : BundleLoader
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
            LoadBundleSync();
            return IsSuccessDone;
        }

        return await FinishAfterDelay(EditorLoadConf.DelayTime);
    }

    public override void Touch(bool isAsync = false, Priority priority = Priority.Normal, IQueueItemDelegate? itemDelegate = null)
    {
        if (!IsAsync || isAsync || IsDone) return;
        if (BundleRequest is not null) UpdateState(BundleRequest.AssetBundle);
        else LoadBundleSync();
    }

    public override void LoadBundleSync() => Finish(true);

    public override void UpdateState(AssetBundle? bundle) => Finish(true);
}
