using QZEngine.Runtime.AssetWrapper.ResLoader;
using QZEngine.Runtime.EngineUtils;
using QZEngine.Runtime.Meta;

namespace QZEngine.Runtime.AssetWrapper.Runtime;

/// <summary>
/// The registry of handle loaders: lends pooled loaders under ids that are never given twice, finds them by id,
/// takes them back and runs their instance pools' expiry passes about once a second. Game code registers it,
/// calls <see cref="Tick"/> every frame and disposes it with its container. Frame-loop thread only.
/// </summary>
public sealed class AssetWrapperService : IService, IDisposable
{
    private readonly IUniAssetLoader _loader;
    private readonly IReferencePoolService _poolService;
    private readonly Dictionary<int, ResWrapperLoader> _cached = new();
    private readonly List<ResWrapperLoader> _scratch = new();
    private int _loaderId;
    private float _selfDelta;

    public AssetWrapperService(IUniAssetLoader loader, IReferencePoolService poolService)
    {
        ArgumentNullException.ThrowIfNull(loader);
        ArgumentNullException.ThrowIfNull(poolService);
        _loader = loader;
        _poolService = poolService;
    }

    /// <summary>The number of loaders lent and not returned.</summary>
    public int LoaderCount => _cached.Count;

    /// <summary>
    /// Lends a loader under the next id, mounted on <paramref name="loader"/> (the default loader when none) with the
    /// instance maker <paramref name="goLoaderId"/> (-1: itself) and expiry spacing <paramref name="autoReleaseInterval"/>
    /// seconds (0: no expiry); it is registered only after mounting. A mount always needs the container (time service).
    /// </summary>
    public ResWrapperLoader GetLoader(IUniAssetLoader? loader, int goLoaderId, int autoReleaseInterval)
    {
        var lent = _poolService.GetPool<ResWrapperLoader>().Get();
        var id = _loaderId++;
        lent.Mount(id, loader ?? _loader, _poolService, goLoaderId, autoReleaseInterval);
        _cached[id] = lent;
        return lent;
    }

    /// <summary>The loader lent under <paramref name="loaderId"/>, or none.</summary>
    public ResWrapperLoader? GetLoader(int loaderId) => _cached.GetValueOrDefault(loaderId);

    /// <summary>Takes the loader back (its pool's return disposes it) when this very loader is registered under its id; otherwise nothing.</summary>
    public void ReturnLoader(ResWrapperLoader loader)
    {
        ArgumentNullException.ThrowIfNull(loader);
        if (!_cached.TryGetValue(loader.LoaderGlobalId, out var held) || !ReferenceEquals(held, loader)) return;
        _cached.Remove(loader.LoaderGlobalId);
        _poolService.GetPool<ResWrapperLoader>().Return(loader);
    }

    /// <summary>Gathers <paramref name="delta"/> seconds; at 1 s or more runs every loader's expiry pass and starts again from 0.</summary>
    public void Tick(float delta)
    {
        _selfDelta += delta;
        if (_selfDelta < 1f) return;
        _selfDelta = 0f;
        if (_cached.Count == 0) return;
        _scratch.AddRange(_cached.Values);
        try
        {
            foreach (var loader in _scratch) ((IUniAssetPoolLoader)loader).Tick();
        }
        finally
        {
            _scratch.Clear();
        }
    }

    /// <summary>Returns every lent loader (each is disposed) and empties the registry; a second call does nothing.</summary>
    public void Dispose()
    {
        if (_cached.Count == 0) return;
        _scratch.AddRange(_cached.Values);
        _cached.Clear();
        try
        {
            var pool = _poolService.GetPool<ResWrapperLoader>();
            foreach (var loader in _scratch) pool.Return(loader);
        }
        finally
        {
            _scratch.Clear();
        }
    }
}
