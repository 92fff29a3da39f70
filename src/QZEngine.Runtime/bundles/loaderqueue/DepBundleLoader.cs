using QZEngine.Runtime.Meta;
using QZEngine.Runtime.Utils.AlgoUtils.AsyncQueue;

namespace QZEngine.Runtime.UniBundles.LoaderQueue;

/// <summary>
/// Loads the bundles a bundle depends on through the dependency delegate. Without dependencies the item is
/// finished inside <see cref="Init{TResult}"/>; a blocking request loads them there. Every load of the
/// dependencies takes one reference on each, so a failed load, and the later of two loads that both completed
/// (a blocking touch and the awaitable one), gives its references back.
/// </summary>
public class DepBundleLoader : BundleQueueItem
{
    private IBundleDepDelegate _depDelegate = null!;

    /// <exception cref="InvalidCastException"><paramref name="itemDelegate"/> is not an <see cref="IBundleDepDelegate"/>.</exception>
    public override void Init<TResult>(IQueueItemInfo info, CancellationToken cancelToken, Priority priority = Priority.Normal,
        bool isAsync = false, IQueueItemDelegate? itemDelegate = null)
    {
        base.Init<TResult>(info, cancelToken, priority, isAsync, itemDelegate);
        _depDelegate = itemDelegate as IBundleDepDelegate
                       ?? throw new InvalidCastException("The dependency queue's item delegate must be an IBundleDepDelegate.");
        if (!_depDelegate.HasBundleDependency(BundleItemInfo.BundleName))
        {
            Finish(true);
            return;
        }

        if (!isAsync) LoadBundleSync(_depDelegate);
    }

    public override async ValueTask<bool> BeginProcess(IQueueItemDelegate? itemDelegate)
    {
        if (IsDone)
        {
            MarkWaitTaskDone();
            return IsSuccessDone;
        }

        if (!IsAsync)
        {
            LoadBundleSync(_depDelegate);
            return IsSuccessDone;
        }

        State = QueueItemState.Processing;
        var name = BundleItemInfo.BundleName;
        bool loaded;
        try
        {
            loaded = await _depDelegate.LoadBundleDependency(name, true, Priority);
        }
        catch (OperationCanceledException)
        {
            loaded = false;
        }

        if (IsDone)
        {
            // A blocking touch finished the item meanwhile: only its references stay.
            _depDelegate.ReleaseBundleDependency(name);
            return IsSuccessDone;
        }

        if (!loaded) _depDelegate.ReleaseBundleDependency(name);
        Finish(loaded);
        return loaded;
    }

    public override void Touch(bool isAsync = false, Priority priority = Priority.Normal, IQueueItemDelegate? itemDelegate = null)
    {
        var name = BundleItemInfo.BundleName;
        QueueItemLogger?.Info("Begin Touch DepBundleLoader {0} {1} {2}", name, isAsync, IsAsync);
        if (!IsAsync || isAsync || IsDone) return;
        var loaded = QueueAnswer.CompletedOr(_depDelegate.LoadBundleDependency(name, false, Priority), false);
        QueueItemLogger?.Info("end Touch DepBundleLoader {0} {1}", name, loaded);
        if (!loaded) _depDelegate.ReleaseBundleDependency(name);
        Finish(loaded);
    }

    /// <summary>Loads the dependencies blocking; an unfinished load counts as failed (its references are given back).</summary>
    public virtual void LoadBundleSync(IBundleDepDelegate depDelegate)
    {
        var name = BundleItemInfo.BundleName;
        var loaded = QueueAnswer.CompletedOr(depDelegate.LoadBundleDependency(name, IsAsync, Priority), false);
        if (!loaded) depDelegate.ReleaseBundleDependency(name);
        Finish(loaded);
    }
}
