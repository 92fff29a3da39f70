using Platform.Assets;
using Platform.Engine;
using QZEngine.Runtime.Meta;
using QZEngine.Runtime.Services;
using QZEngine.Runtime.UniBundles.LoaderQueue;

namespace QZEngine.Runtime.UniBundles;

/// <summary>
/// The record of one asset of one requested type, cached per type under the caller's path: loads once through
/// the asset queue, answers later gets from memory, makes copies and instantiated templates, and passes
/// reference releases to its bundle record. Main thread only.
/// </summary>
public sealed class AssetInfo<T> : ICachedAsset where T : class
{
    private T? _asset;
    private AssetState _state;
    private bool _released;
    private readonly bool _loadAllSubAsset;
    private readonly IResourceQueue _resourceQueue;
    private readonly IQZLogger? _logger;
    private readonly CancellationToken _token;
    private readonly string _assetName;
    private Dictionary<string, Sprite>? _spritesDict;
    private readonly AssetBundleInfo _parent;
    private readonly AssetItemInfo _itemInfo;
    private readonly IReferencePool<GOItemInfo> _referencePool;

    public AssetInfo(string assetName, AssetBundleInfo bundleInfo, bool loadAllAsset, IResourceQueue resourceQueue, IQZLogger? logger,
        CancellationToken token)
    {
        _assetName = assetName;
        _parent = bundleInfo;
        _itemInfo = new AssetItemInfo(assetName, bundleInfo, loadAllAsset);
        _loadAllSubAsset = loadAllAsset;
        _resourceQueue = resourceQueue;
        _logger = logger;
        _token = token;
        _referencePool = QZServices.GetRequired<IReferencePoolService>().GetPool<GOItemInfo>();
    }

    public string AssetName => _assetName;

    public string BundlePath => _parent.BundlePath;

    public AssetState State => _state;

    /// <summary>The record left its cache; it counts no more references.</summary>
    public bool Released => _released;

    /// <summary>Moves the bundle's unload time and, with <paramref name="retainParent"/>, counts one reference on it.</summary>
    public void RetainAsset(bool retainParent)
    {
        if (_released) return;
        _parent.Touch();
        if (retainParent) _parent.RetainAssetInfo();
    }

    /// <summary>
    /// The asset, loading it when it is not loaded yet; none after a failed load. A blocking get
    /// (<paramref name="isAsync"/> false) completes before it returns unless the asset queue could not.
    /// </summary>
    public async ValueTask<T?> GetAsset(bool retainCount, bool isAsync, Priority priority)
    {
        RetainAsset(retainCount);
        if (_state == AssetState.Loaded) return _asset;
        var flush = QZServices.GetRequired<IUniBundleService>().FlushAllResRequest;
        if (flush) priority = Priority.Max;
        var queued = isAsync && !flush;
        if (_loadAllSubAsset)
        {
            var (success, objects) = await _resourceQueue.Asset.Enqueue<EngineObject[]>(_itemInfo, _token, priority, queued);
            QueueAnswer.ThrowIfCancelled(_resourceQueue, success || objects is not null, _token);
            UpdateState(objects);
        }
        else
        {
            var (success, asset) = await _resourceQueue.Asset.Enqueue<T>(_itemInfo, _token, priority, queued);
            QueueAnswer.ThrowIfCancelled(_resourceQueue, success || asset is not null, _token);
            UpdateState(asset);
        }

        return _asset;
    }

    /// <summary>The asset, or with <paramref name="copy"/> a fresh engine copy of it (which counts no reference).</summary>
    public T? GetObjectAsset(bool copy)
    {
        var asset = _asset;
        if (!copy || asset is null) return asset;
        return asset is EngineObject original ? EngineObject.Instantiate(original) as T : null;
    }

    /// <summary>The sub-sprite of that name after a sub-asset load; none otherwise.</summary>
    public Sprite? GetSubAsset(string spriteName) =>
        _spritesDict is not null && _spritesDict.TryGetValue(spriteName, out var sprite) ? sprite : null;

    /// <summary>
    /// A copy of the asset: a scene-object template is instantiated by the instantiation queue as a root object,
    /// any other asset is copied at once (as the blocking copy is).
    /// </summary>
    public async ValueTask<T?> GetAssetCopy(bool retainCount, bool isAsync, Priority priority)
    {
        var asset = await GetAsset(retainCount, isAsync, priority);
        if (asset is null) return null;
        if (asset is not GameObject template) return GetObjectAsset(true);
        if (QZServices.GetRequired<IUniBundleService>().FlushAllResRequest) priority = Priority.Max;
        return await Instantiate(template, null, false, priority, isAsync);
    }

    /// <summary>An instance of the template made by the instantiation queue, under <paramref name="parent"/> when given.</summary>
    public async ValueTask<T?> GetGOCopyAsync(bool retainCount, Priority priority, Transform? parent, bool instantiateInWorldSpace)
    {
        var asset = await GetAsset(retainCount, true, priority);
        if (asset is null) return null;
        if (QZServices.GetRequired<IUniBundleService>().FlushAllResRequest) priority = Priority.Max;
        if (asset is not GameObject template) return null;
        return await Instantiate(template, parent, instantiateInWorldSpace, priority, true);
    }

    /// <summary>The asset as a scene object, or none.</summary>
    public GameObject? GetGo() => _asset as GameObject;

    /// <summary>Gives back <paramref name="refCount"/> references to the bundle record.</summary>
    public void ReleaseAsset(uint refCount)
    {
        _logger?.Info("Release Asset Path {0}", _assetName);
        _parent.ReleaseAssetInfo(refCount);
    }

    /// <summary>Keeps the first asset that is not none; a load that gave none leaves the record in <see cref="AssetState.Error"/>.</summary>
    public void UpdateState(T? asset)
    {
        if (_asset is not null) return;
        _asset = asset;
        if (asset is null)
        {
            _state = AssetState.Error;
            _logger?.Error("asset load failed {0}", _assetName);
            return;
        }

        _state = AssetState.Loaded;
    }

    /// <summary>A sub-asset load: the sprites by object name; the asset becomes the last sprite of the array.</summary>
    public void UpdateState(EngineObject[]? objects)
    {
        if (_asset is not null) return;
        if (objects is null || objects.Length == 0)
        {
            _state = AssetState.Error;
            _logger?.Error("asset load failed {0}", _assetName);
            return;
        }

        var sprites = new Dictionary<string, Sprite>(StringComparer.Ordinal);
        foreach (var obj in objects)
        {
            if (obj is not Sprite sprite) continue;
            sprites[sprite.Name] = sprite;
            _asset = sprite as T;
        }

        _spritesDict = sprites;
        _state = AssetState.Loaded;
    }

    /// <summary>Leaves the per-type cache and drops the asset; called when the bundle is unloaded.</summary>
    public void DelFromCache(ICachedAssetSource cacheSource)
    {
        if (_released) return;
        cacheSource.DelAssetCache<T>(_assetName);
        _asset = null;
        _spritesDict = null;
        _released = true;
    }

    private async ValueTask<T?> Instantiate(GameObject template, Transform? parent, bool instantiateInWorldSpace, Priority priority, bool isAsync)
    {
        var request = _referencePool.Get();
        request.Update(template, parent, instantiateInWorldSpace);
        try
        {
            var (success, instance) = await _resourceQueue.GO.Enqueue<T>(request, _token, priority, isAsync);
            QueueAnswer.ThrowIfCancelled(_resourceQueue, success, _token);
            return instance;
        }
        finally
        {
            _referencePool.Return(request);
        }
    }
}
