using Platform.Assets;
using Platform.Engine;
using Platform.Tasks;
using QZEngine.Runtime.AssetWrapper.ResWrapper;
using QZEngine.Runtime.AssetWrapper.ResWrapper.Command;
using QZEngine.Runtime.EngineUtils;
using QZEngine.Runtime.Meta;
using QZEngine.Runtime.Services;

namespace QZEngine.Runtime.AssetWrapper.ResLoader;

/// <summary>
/// A handle loader lent by <see cref="Runtime.AssetWrapperService"/>: wrappers behind handles, a counted
/// asset-loader face, an instance pool and the by-handle operations. Handle numbers count on across lendings.
/// Frame-loop thread only.
/// </summary>
public sealed partial class ResWrapperLoader : IResWrapperLoaderWithPool, IResWrapperLoader, IUniAssetPoolLoader, IUniGOLoaderExt
{
    /// <summary>A path not requested for more than this many seconds loses one parked instance per expiry pass.</summary>
    public const int ExpireTime = 10;

    private readonly AssetCountDict _counter = new();
    private readonly Dictionary<ResWrapperRef, IResWrapper> _wrapperCache = new();
    private readonly List<IResWrapper> _releaseScratch = new();
    private int _validWrapperId;
    private IReferencePoolService? _poolService;

    public ResWrapperLoader()
    {
        _forwardPoolFinish = ForwardPoolFinish;
    }

    /// <summary>The engine's scene-object type: <see cref="LoadAsset{T}"/> with it makes an instance.</summary>
    public static Type GoType => typeof(GameObject);

    public int LoaderGlobalId { get; private set; }

    public int ValidWrapperId => _validWrapperId++;

    /// <summary>The asset loader every load is forwarded to; none while not lent.</summary>
    public IUniAssetLoader? Loader { get; private set; }

    /// <summary>The instance maker of the pool; none until mounted and after disposal.</summary>
    public IResWrapperLoader? GOLoader => _goLoader;

    /// <summary>The number of live handles.</summary>
    public int WrapperCount => _wrapperCache.Count;

    public event AssetLoadFinish? LoadFinishCallback;

    /// <summary>Lends the loader under <paramref name="loaderId"/>: keeps the loaders, mounts the instance maker, binds the counter.</summary>
    public void Mount(int loaderId, IUniAssetLoader loader, IReferencePoolService poolService, int goLoaderId, int autoReleaseInterval)
    {
        ArgumentNullException.ThrowIfNull(loader);
        ArgumentNullException.ThrowIfNull(poolService);
        LoaderGlobalId = loaderId;
        _interval = autoReleaseInterval;
        _tickToRelease = autoReleaseInterval != 0;
        Loader = loader;
        _poolService = poolService;
        MountGOLoader(goLoaderId);
        _counter.Bind(loader, poolService);
    }

    public ResWrapperRef LoadAsset<T>(string assetPath, bool isAsync, Priority priority, bool copy) where T : EngineObject
    {
        if (typeof(T) == GoType) return LoadGO(assetPath, isAsync, priority, null, false);
        var wrapper = Pools.GetUnsafePool<ResWrapperBase<T>>().Get();
        wrapper.Update(assetPath, this, priority, copy);
        return Start(wrapper, isAsync);
    }

    public ResWrapperRef LoadGO(string assetPath, bool isAsync, Priority priority, Transform? parent, bool instantiateInWorldSpace)
    {
        var wrapper = Pools.GetUnsafePool<GOWrapperBase>().Get();
        wrapper.Update(assetPath, this, priority, parent, instantiateInWorldSpace);
        return Start(wrapper, isAsync);
    }

    public ResWrapperRef LoadAtlasSprite(string assetPath, string resName, bool isAsync, Priority priority)
    {
        var wrapper = Pools.GetUnsafePool<AtlasSpriteWrapper>().Get();
        wrapper.Update(assetPath, resName, this, priority, false);
        return Start(wrapper, isAsync);
    }

    public void ReleaseAssetByRef(ResWrapperRef objRef)
    {
        if (!_wrapperCache.Remove(objRef, out var wrapper)) return;
        wrapper.Release();
        wrapper.ReturnToPool(false);
    }

    public IResWrapper? GetWrapperByRef(ResWrapperRef wrapperRef) => _wrapperCache.GetValueOrDefault(wrapperRef);

    public void WrapperLoadFinish(ResWrapperRef wrapperRef, bool isSuccess) => LoadFinishCallback?.Invoke(wrapperRef, isSuccess);

    /// <summary>A command from the single-thread pool of <typeparamref name="T"/>, bound to go back there after its run or drop.</summary>
    public T GetCommand<T>() where T : class, IDisposable, new() => CommandPool.Take<T>(Pools);

    public Queue<T> GetQueue<T>() => Pools.GetUnsafePool<Queue<T>>().Get();

    public void ReturnQueue<T>(Queue<T> queue)
    {
        ArgumentNullException.ThrowIfNull(queue);
        queue.Clear();
        // A queue of a loader that was disposed meanwhile is left to the collector.
        _poolService?.GetUnsafePool<Queue<T>>().Return(queue);
    }

    /// <summary>
    /// Gives everything back, in this order: the id to 0; the whole instance pool; every wrapper released; the
    /// subscribers of both events and the instance maker dropped; every count still held released; the loaders forgotten.
    /// A second call does nothing more.
    /// </summary>
    public void Dispose()
    {
        LoaderGlobalId = 0;
        ClearAllGOInPool(string.Empty);
        if (_wrapperCache.Count > 0)
        {
            _releaseScratch.AddRange(_wrapperCache.Values);
            _wrapperCache.Clear();
            try
            {
                foreach (var wrapper in _releaseScratch)
                {
                    wrapper.Release();
                    wrapper.ReturnToPool(false);
                }
            }
            finally
            {
                _releaseScratch.Clear();
            }
        }

        LoadFinishCallback = null;
        WrapperInPoolLoadFinish = null;
        _goLoader = null;
        _counter.ReleaseAll();
        Loader = null;
        _poolService = null;
        _timeService = null;
    }

    private IReferencePoolService Pools => _poolService ?? throw new InvalidOperationException("the handle loader is not lent: take it from AssetWrapperService.GetLoader");

    private IUniAssetLoader Forward => Loader ?? throw new InvalidOperationException("the handle loader is not lent: take it from AssetWrapperService.GetLoader");

    private ResWrapperRef Start<T>(ResWrapperBase<T> wrapper, bool isAsync) where T : EngineObject
    {
        _wrapperCache[wrapper.WrapperRef] = wrapper;
        if (isAsync) wrapper.LoadAsync().Forget();
        else wrapper.LoadSync();
        return wrapper.WrapperRef;
    }
}
