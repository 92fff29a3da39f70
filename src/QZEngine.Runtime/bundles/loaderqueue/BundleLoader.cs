using Platform.Bundles;
using QZEngine.Runtime.Meta;
using QZEngine.Runtime.Utils.AlgoUtils.AsyncQueue;

namespace QZEngine.Runtime.UniBundles.LoaderQueue;

/// <summary>
/// Loads a bundle file into an engine bundle from its disguise offset. A blocking request loads inside
/// <see cref="Init{TResult}"/>; a <see cref="Priority.Max"/> item loads blocking when it starts; an awaitable
/// item loads asynchronously, and a blocking request that joins it finishes it at once by reading the pending
/// load. The first result wins. A pending load whose wait was cancelled unloads its bundle when it arrives.
/// </summary>
public class BundleLoader : BundleQueueItem
{
    private static readonly Action<AssetBundleCreateRequest> s_unloadOnArrival = static request => request.AssetBundle?.Unload(true);

    public AssetBundleCreateRequest? BundleRequest;

    public AssetBundle? Bundle;

    public override object? GetResult => Bundle;

    public override void Init<TResult>(IQueueItemInfo info, CancellationToken cancelToken, Priority priority = Priority.Normal,
        bool isAsync = false, IQueueItemDelegate? itemDelegate = null)
    {
        base.Init<TResult>(info, cancelToken, priority, isAsync, itemDelegate);
        if (!isAsync) LoadBundleSync();
    }

    public override async ValueTask<bool> BeginProcess(IQueueItemDelegate? itemDelegate)
    {
        if (IsDone) return IsSuccessDone;
        if (Priority == Priority.Max || !IsAsync)
        {
            LoadBundleSync();
            return IsSuccessDone;
        }

        State = QueueItemState.Processing;
        var path = BundleItemInfo.DevicePath;
        if (string.IsNullOrEmpty(path))
        {
            UpdateState(null);
            return false;
        }

        var request = AssetBundle.LoadFromFileAsync(path, 0, BundleItemInfo.BundleOffset);
        BundleRequest = request;
        AssetBundle? bundle;
        try
        {
            bundle = await request.WaitAsync(CancelToken);
        }
        catch (OperationCanceledException)
        {
            // Nobody will take the bundle unless a blocking touch already did.
            if (!ReferenceEquals(Bundle, null)) return IsSuccessDone;
            request.Completed += s_unloadOnArrival;
            Finish(false);
            return false;
        }

        UpdateState(bundle);
        return IsSuccessDone;
    }

    public override void Touch(bool isAsync = false, Priority priority = Priority.Normal, IQueueItemDelegate? itemDelegate = null)
    {
        QueueItemLogger?.Info("Try Touch BundleLoader {0} {1} {2} {3}", ItemName, BundleRequest is not null, IsAsync, isAsync);
        if (!IsAsync || isAsync || IsDone) return;
        QueueItemLogger?.Info("Begin Touch BundleLoader {0} {1}", ItemName, BundleRequest is not null);
        LoadBundleSync();
        QueueItemLogger?.Info("End Touch BundleLoader {0}", State);
    }

    /// <summary>Loads blocking, or finishes the pending asynchronous load on this thread.</summary>
    public virtual void LoadBundleSync()
    {
        var info = BundleItemInfo;
        QueueItemLogger?.Info("Begin Sync load bundle {0} {1}", info.DevicePath, info.BundleOffset);
        AssetBundle? bundle;
        if (BundleRequest is not null) bundle = BundleRequest.AssetBundle;
        else if (string.IsNullOrEmpty(info.DevicePath)) bundle = null;
        else bundle = AssetBundle.LoadFromFile(info.DevicePath, 0, info.BundleOffset);
        UpdateState(bundle);
    }

    /// <summary>Keeps the first result: the bundle, and <see cref="QueueItemState.Finished"/> when there is one.</summary>
    public virtual void UpdateState(AssetBundle? bundle)
    {
        if (IsDone || !ReferenceEquals(Bundle, null)) return;
        Bundle = bundle;
        Finish(!ReferenceEquals(bundle, null));
    }
}
