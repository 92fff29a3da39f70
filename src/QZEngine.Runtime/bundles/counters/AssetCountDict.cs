using System.Runtime.CompilerServices;
using QZEngine.Runtime.Meta;

namespace QZEngine.Runtime.EngineUtils;

/// <summary>
/// The references one owner holds, counted per asset type and exact path (ordinal), fed on every get and
/// give-back and handed back to the loader in one call per (type, path). Counters come from the pool service's
/// single-thread pools and go back there. Main thread only.
/// </summary>
public sealed class AssetCountDict : IDisposable
{
    private IUniAssetLoader? _assetLoader;
    private IReferencePoolService? _poolService;
    private readonly Dictionary<(Type Type, string Path), ICounter> _cache = new(KeyComparer.Instance);

    /// <summary>Sets the loader that receives the give-backs and the pool service; a later call replaces them.</summary>
    public void Bind(IUniAssetLoader assetLoader, IReferencePoolService poolService)
    {
        ArgumentNullException.ThrowIfNull(assetLoader);
        ArgumentNullException.ThrowIfNull(poolService);
        _assetLoader = assetLoader;
        _poolService = poolService;
    }

    /// <summary>Counts <paramref name="count"/> more references of (T, path); a count of 0 still makes the entry.</summary>
    /// <exception cref="InvalidOperationException">A new key before <see cref="Bind"/>.</exception>
    public void Increment<T>(string path, int count) where T : class
    {
        ArgumentNullException.ThrowIfNull(path);
        var key = (typeof(T), path);
        if (!_cache.TryGetValue(key, out var counter))
        {
            var pools = _poolService ?? throw new InvalidOperationException("AssetCountDict.Bind must be called before the first count.");
            var pool = pools.GetUnsafePool<AssetCounter<T>>();
            var fresh = pool.Get();
            fresh.SetPool(pool);
            counter = fresh;
            _cache.Add(key, counter);
        }

        counter.Increment(count);
    }

    /// <summary>Counts <paramref name="count"/> fewer references of (T, path); nothing without an entry. The count may go below 0.</summary>
    public void Decrement<T>(string path, int count) where T : class
    {
        ArgumentNullException.ThrowIfNull(path);
        if (_cache.TryGetValue((typeof(T), path), out var counter)) counter.Decrement(count);
    }

    /// <summary>The current count of (T, path); 0 without an entry.</summary>
    public int GetCount<T>(string path) where T : class =>
        _cache.TryGetValue((typeof(T), path), out var counter) ? counter.Count : 0;

    /// <summary>
    /// Gives every positive count back to the bound loader and empties the map; nothing (the counts stay) before
    /// <see cref="Bind"/>. A loader error ends the walk: the counters handled before it are back in their pools,
    /// the others keep their counts.
    /// </summary>
    public void ReleaseAll()
    {
        var loader = _assetLoader;
        if (loader is null || _cache.Count == 0) return;
        var current = default((Type Type, string Path));
        try
        {
            foreach (var (key, counter) in _cache)
            {
                current = key;
                counter.Release(loader, key.Path);
                counter.ReturnToPool();
            }
        }
        catch
        {
            // The entries before the failing one went back to their pools: they leave the map.
            foreach (var (key, _) in _cache)
            {
                if (KeyComparer.Instance.Equals(key, current)) break;
                _cache.Remove(key);
            }

            throw;
        }

        _cache.Clear();
    }

    /// <summary>Gives everything back, then forgets the loader and the pool service; a second call does nothing.</summary>
    public void Dispose()
    {
        ReleaseAll();
        _assetLoader = null;
        _poolService = null;
    }

    private sealed class KeyComparer : IEqualityComparer<(Type Type, string Path)>
    {
        public static readonly KeyComparer Instance = new();

        public bool Equals((Type Type, string Path) x, (Type Type, string Path) y) =>
            ReferenceEquals(x.Type, y.Type) && string.Equals(x.Path, y.Path, StringComparison.Ordinal);

        public int GetHashCode((Type Type, string Path) obj) => HashCode.Combine(RuntimeHelpers.GetHashCode(obj.Type), StringComparer.Ordinal.GetHashCode(obj.Path));
    }
}
