using Platform.Assets;
using Platform.Bundles;
using QZEngine.Runtime.EngineUtils;
using QZEngine.Runtime.Meta;
using QZEngine.Runtime.Bundles.Data;
using QZEngine.Runtime.Utils.AlgoUtils.AsyncQueue;

namespace QZEngine.Runtime.UniBundles;

/// <summary>
/// Answers every request for an asset, a bundle or an instantiated template by path, and counts the references
/// that keep bundles loaded: one record per bundle name (made through the bundle service), one asset record per
/// requested type and path. Every get counts one reference on the bundle's record, also a get that fails;
/// callers give references back by path and count. The sweep unloads a bundle whose count is 0 once its last use
/// lies <see cref="GCTime"/> seconds back. Main thread only.
/// </summary>
public partial class UniAssetLoader : IUniAssetLoader, IAssetBundleSource, IQueueItemDelegate, IDisposable
{
    /// <summary>Bundles unloaded per sweep at most.</summary>
    public const int MaxUnloadBundleNum = 10;

    /// <summary>Seconds that a bundle stays loaded after its last use.</summary>
    public static readonly float GCTime = AssetBundleInfo.GCTime;

    private const string DynamicPrefix = "dynamicres/";

    private readonly IQZLogger _logger;
    private readonly Type _bundleType = typeof(AssetBundle);
    private readonly Type _spriteType = typeof(Sprite);
    private readonly Dictionary<string, AssetBundleInfo> _bundleInfoCaches = new(StringComparer.Ordinal);
    private readonly CancellationTokenSource _cancelCts;
    private readonly UniBundleService _service;
    private Dictionary<string, string>? _atlasMap;

    public UniAssetLoader(IQZLogger logger, CancellationTokenSource cancelCts, UniBundleService service)
    {
        ArgumentNullException.ThrowIfNull(logger);
        ArgumentNullException.ThrowIfNull(cancelCts);
        ArgumentNullException.ThrowIfNull(service);
        _logger = logger;
        _cancelCts = cancelCts;
        _service = service;
    }

    /// <summary>The bundle records by bundle name (the invalid record under every name that gave it).</summary>
    public IReadOnlyDictionary<string, AssetBundleInfo> BundleInfos => _bundleInfoCaches;

    /// <summary>The bundle name of a path by the packing rules, twice (name, debug path); empty when no rule gives one.</summary>
    public static (string Name, string DebugPath) GetBundleNameTuple(string path)
    {
        var name = BundleDataUtil.GetBundleName(path) ?? string.Empty;
        return (name, name);
    }

    /// <summary>
    /// The record of the bundle of <paramref name="assetPath"/> (or of the bundle named so, with
    /// <paramref name="isDep"/>), made on first use unless <paramref name="disableCreate"/>; none for a path
    /// without bundle, and, with the error "Bundle Info Null Path {0}", for an invalid or missing record.
    /// </summary>
    public AssetBundleInfo? GetAssetBundleInfo(string assetPath, bool disableCreate, bool isDep)
    {
        if (string.IsNullOrEmpty(assetPath)) return null;
        string name, debugPath;
        if (isDep)
        {
            name = assetPath;
            debugPath = assetPath;
        }
        else
        {
            (name, debugPath) = GetBundleNameTuple(assetPath);
        }

        if (string.IsNullOrEmpty(name)) return null;
        if (_bundleInfoCaches.TryGetValue(name, out var info))
        {
            if (info.IsValid) return info;
        }
        else if (!disableCreate)
        {
            info = _service.CreateBundleInfo(name, debugPath);
            // The invalid record stays cached too: later requests do not look at the disk again.
            _bundleInfoCaches[name] = info;
            if (info.IsValid) return info;
        }

        _logger.Error("Bundle Info Null Path {0}", assetPath);
        return null;
    }

    /// <summary>The cached asset record of type <typeparamref name="T"/> for the path, or none.</summary>
    public AssetInfo<T>? GetAssetInfoFromCache<T>(string name) where T : class =>
        AssetDict<T>.TryGetValue(name, out var info) ? info : null;

    public virtual void OnQueueItemFailed(IAsyncQueueItem item)
    {
    }

    public virtual void DelAssetCache<T>(string name) where T : class => AssetDict<T>.Remove(name);

    public virtual void AddAssetCache<T>(string name, AssetInfo<T> asset) where T : class => AssetDict<T>.Add(name, asset);

    /// <summary>Replaces the map of sprite paths to sprite atlas names.</summary>
    public void RegisterSpriteAtlasMap(Dictionary<string, string>? map) => _atlasMap = map;

    /// <summary>Drops every bundle record and clears every per-type asset cache; unloads nothing.</summary>
    public void DisposeAssets()
    {
        _bundleInfoCaches.Clear();
        ClearAssetCache();
    }

    /// <summary>Empties every per-type asset cache.</summary>
    public static void ClearAssetCache() => AssetDictCache.ClearAllAssetDict();

    /// <summary>
    /// Releases every record with unload (a load still in flight on one unloads what arrives), drops the records
    /// and asset caches, then unloads every engine bundle with its objects.
    /// </summary>
    public void UnloadAll()
    {
        if (_bundleInfoCaches.Count > 0)
        {
            var records = new List<AssetBundleInfo>(_bundleInfoCaches.Values);
            foreach (var record in records)
            {
                if (record.IsValid) record.Release(true);
            }
        }

        DisposeAssets();
        AssetBundle.UnloadAllAssetBundles(true);
    }

    /// <summary>Drops the records and caches and unloads every engine bundle; a second call finds nothing.</summary>
    public virtual void Dispose()
    {
        UnloadAll();
        GC.SuppressFinalize(this);
    }

    private static bool IsDynamicPath(string name) => name.StartsWith(DynamicPrefix, StringComparison.OrdinalIgnoreCase);
}
