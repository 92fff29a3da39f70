using Platform.Tasks;
using QZEngine.Runtime.Meta;
using QZEngine.Runtime.Utils.AlgoUtils.AsyncQueue;
using QZEngine.Runtime.Utils.Common;

namespace QZEngine.Runtime.UniBundles.LoaderQueue;

/// <summary>
/// The asset stage in the editor: reads the project file of the item path through the editor hooks, without
/// a bundle. Awaitable items wait <see cref="RES_LOAD_DELAY"/> ms of game time first. Fails when no project
/// file matches or the hook gives nothing; two project files of one name make the load fail with an error.
/// </summary>
public class EditorAssetLoader : AssetLoader
{
    public const int RES_LOAD_DELAY = 1;

    public override async ValueTask<bool> BeginProcess(IQueueItemDelegate? itemDelegate)
    {
        if (State == QueueItemState.Finished) return true;
        if (IsDone) return false;
        State = QueueItemState.Processing;
        if (IsAsync)
        {
            try
            {
                await FrameTask.Delay(RES_LOAD_DELAY, false, CancelToken);
            }
            catch (OperationCanceledException)
            {
                Finish(false);
                return false;
            }
        }

        LoadAssetSync();
        return IsSuccessDone;
    }

    public override void Touch(bool isAsync = false, Priority priority = Priority.Normal, IQueueItemDelegate? itemDelegate = null)
    {
        if (IsAsync && !isAsync && !IsDone) LoadAssetSync();
    }

    public override void LoadAssetSync()
    {
        if (IsDone) return;
        QueueItemLogger?.Info("Load Asset sync {0} {1}", ItemInfo.ItemPath, AssetType);
        // The item path is lower-cased; the project's folders may not be.
        var path = EngineIOUtils.GetPathForEditor(EditorProjectPaths.MatchFolderCase(ItemInfo.AssetName));
        object? result = null;
        if (path is not null)
        {
            if (LoadAllSubAsset)
            {
                var all = LoadAllAssetsAtPath?.Invoke(path);
                result = all is { Length: > 0 } ? all : null;
            }
            else
            {
                result = LoadAssetAtPath?.Invoke(path, AssetType);
            }
        }

        UpdateState(result);
    }

    public override void UpdateState(object? assetObject)
    {
        if (IsDone || AssetObject is not null) return;
        AssetObject = assetObject;
        Finish(assetObject is not null);
    }
}
