using Platform.Assets;
using Platform.Bundles;
using Platform.Engine;
using QZEngine.Runtime.Meta;
using QZEngine.Runtime.Utils.AlgoUtils.AsyncQueue;

namespace QZEngine.Runtime.UniBundles.LoaderQueue;

/// <summary>
/// Loads one asset of the requested type, or an asset with its sub-assets (an array of engine objects), from a
/// loaded engine bundle; looked up under the item path, then under its file-name part. A blocking request loads
/// inside <see cref="Init{TResult}"/>, a blocking request that joins an awaitable item loads it at once; the
/// first result wins. (This is the queue item; the asset-loading service is the asset loader.)
/// </summary>
public class AssetLoader : LoaderQueueItem
{
    /// <summary>Editor hook: the asset at a project path of a type; none outside the editor.</summary>
    public static Func<string, Type, EngineObject?>? LoadAssetAtPath;

    /// <summary>Editor hook: every asset at a project path; none outside the editor.</summary>
    public static Func<string, EngineObject[]?>? LoadAllAssetsAtPath;

    /// <summary>Called with every loaded asset; does nothing by default.</summary>
    public static Action<object?> UpdateShaderForMacEditor = DefaultShaderForEditor;

    public const string AssetPathPrefix = "";

    /// <summary>File extensions by asset type; for tools, nothing at run time reads it.</summary>
    public static readonly IReadOnlyDictionary<Type, string[]> AssetType2Extensions = new Dictionary<Type, string[]>
    {
        [typeof(GameObject)] = ["prefab"],
        [typeof(Sprite)] = ["png", "jpg"],
        [typeof(Texture2D)] = ["png", "jpg"],
        [typeof(SpriteAtlas)] = ["spriteatlas"],
        [typeof(TextAsset)] = ["bytes", "json", "txt"],
    };

    public CancellationToken CancelToken;

    public Type AssetType = typeof(EngineObject);

    /// <summary>The result: an engine object, or an array of engine objects for a sub-asset load.</summary>
    public object? AssetObject;

    public IAssetItemInfo ItemInfo = null!;

    public bool LoadAllSubAsset;

    public override string ItemName => ItemInfo?.ItemPath ?? string.Empty;

    /// <exception cref="InvalidCastException"><paramref name="info"/> is not an <see cref="IAssetItemInfo"/>.</exception>
    public override void Init<TResult>(IQueueItemInfo info, CancellationToken cancelToken, Priority priority = Priority.Normal,
        bool isAsync = false, IQueueItemDelegate? itemDelegate = null)
    {
        ItemInfo = (IAssetItemInfo)info;
        AssetType = typeof(TResult);
        CancelToken = cancelToken;
        Priority = priority;
        IsAsync = isAsync;
        if (info.OtherArgs is bool loadAll) LoadAllSubAsset = loadAll;
        State = QueueItemState.InQueue;
        if (!isAsync) LoadAssetSync();
    }

    public override object? GetResult => AssetObject;

    public override async ValueTask<bool> BeginProcess(IQueueItemDelegate? itemDelegate)
    {
        if (IsDone) return IsSuccessDone;
        if (ReferenceEquals(ItemInfo.Ab, null))
        {
            State = QueueItemState.Error;
            QueueItemLogger?.Info("Load asset failed {0}", ItemInfo.ItemPath);
            MarkWaitTaskDone();
            return false;
        }

        State = QueueItemState.Processing;
        if (!IsAsync)
        {
            LoadAssetSync();
            return IsSuccessDone;
        }

        var name = AssetPathPrefix + ItemInfo.ItemPath;
        object? result;
        try
        {
            result = await DoLoadAssetAsync(name);
            if (result is null && !IsDone)
            {
                var fileName = FileNamePart(name);
                if (!ReferenceEquals(fileName, name)) result = await DoLoadAssetAsync(fileName);
            }
        }
        catch (OperationCanceledException)
        {
            result = null;
        }

        UpdateState(result);
        return IsSuccessDone;
    }

    public override void Touch(bool isAsync = false, Priority priority = Priority.Normal, IQueueItemDelegate? itemDelegate = null)
    {
        if (IsAsync && !isAsync && !IsDone) LoadAssetSync();
    }

    public virtual void LoadAssetSync()
    {
        QueueItemLogger?.Info("Load Asset sync {0} {1}", ItemInfo.ItemPath, AssetType);
        if (ReferenceEquals(ItemInfo.Ab, null))
        {
            State = QueueItemState.Error;
            MarkWaitTaskDone();
            return;
        }

        var name = AssetPathPrefix + ItemInfo.ItemPath;
        var result = DoLoadAsset(name);
        if (result is null)
        {
            var fileName = FileNamePart(name);
            if (!ReferenceEquals(fileName, name)) result = DoLoadAsset(fileName);
        }

        UpdateState(result);
    }

    /// <summary>The asset (or the asset with its sub-assets) from the info's bundle, blocking; none when there is none.</summary>
    public object? DoLoadAsset(string assetPath)
    {
        var bundle = ItemInfo.Ab;
        if (ReferenceEquals(bundle, null)) return null;
        if (LoadAllSubAsset)
        {
            var all = bundle.LoadAssetWithSubAssets(assetPath, ElementType);
            return all.Length == 0 ? null : all;
        }

        return bundle.LoadAsset(assetPath, AssetType);
    }

    /// <summary>The same as <see cref="DoLoadAsset"/> as an asynchronous engine load, its wait ended by the service's token.</summary>
    public async ValueTask<object?> DoLoadAssetAsync(string assetPath)
    {
        var bundle = ItemInfo.Ab;
        if (ReferenceEquals(bundle, null)) return null;
        if (LoadAllSubAsset)
        {
            var all = await bundle.LoadAssetWithSubAssetsAsync(assetPath, ElementType).WaitAllAsync(CancelToken);
            return all.Length == 0 ? null : all;
        }

        return await bundle.LoadAssetAsync(assetPath, AssetType).WaitAsync(CancelToken);
    }

    /// <summary>Keeps the first result; <see cref="QueueItemState.Finished"/> when there is an object, then answers the waiters.</summary>
    public virtual void UpdateState(object? assetObject)
    {
        if (IsDone || AssetObject is not null) return;
        AssetObject = assetObject;
        UpdateShaderForMacEditor(assetObject);
        Finish(assetObject is not null);
    }

    public static void DefaultShaderForEditor(object? asset)
    {
    }

    /// <summary>The engine type asked of the bundle: the element type for a sub-asset load of an array type.</summary>
    protected Type ElementType => AssetType.IsArray ? AssetType.GetElementType()! : AssetType;

    /// <summary>The text after the last "/", or the path itself when it has none.</summary>
    protected static string FileNamePart(string path)
    {
        var slash = path.LastIndexOf('/');
        return slash < 0 ? path : path.Substring(slash + 1);
    }
}
