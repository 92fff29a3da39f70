/*
 * Turns asset keys into loaded assets for tests, over whichever queue is currently set. Get and
 * GetAsync look in the cache kept per asset type first; on a miss they map the key to a bundle,
 * load that bundle's record and create the asset's info from it. Records are made on first use and
 * receive this object, through which a bundle's dependencies are loaded and released. Queue has to
 * be set before the first record is made, because a record is handed the queue of that moment.
 */
using QZEngine.Runtime.Meta;
using QZEngine.Runtime.UniBundles;
using QZEngine.Runtime.UniBundles.LoaderQueue;

namespace QZEngine.Runtime.Tests.Bundles;

/// <summary>
/// The dependency and cache side of the asset loader over a resource queue the test builds: the real loader
/// comes bound to its service's own queue, which these tests swap for other workers, step by hand or dispose.
/// One record per bundle name, dependencies loaded blocking in order or awaitably together, the plain gets.
/// </summary>
internal sealed class TestAssetSource : IAssetBundleSource
{
    private readonly TestBundleService _service;
    private readonly Func<string, string> _devicePath;
    private readonly Func<string, string> _bundleOf;
    private readonly CancellationToken _token;
    private readonly IQZLogger _logger;

    public TestAssetSource(TestBundleService service, Func<string, string> devicePath, Func<string, string> bundleOf, CancellationToken token,
        IQZLogger logger)
    {
        _service = service;
        _devicePath = devicePath;
        _bundleOf = bundleOf;
        _token = token;
        _logger = logger;
    }

    public IResourceQueue Queue { get; set; } = null!;

    public Dictionary<string, AssetBundleInfo> Records { get; } = new(StringComparer.Ordinal);

    /// <summary>
    /// Names are compared ordinally, so two spellings that differ only in case get two records.
    /// </summary>
    public AssetBundleInfo Record(string bundleName)
    {
        if (!Records.TryGetValue(bundleName, out var record))
        {
            record = new AssetBundleInfo(bundleName, bundleName, _devicePath(bundleName), _token, this, _logger, Queue);
            Records[bundleName] = record;
        }

        return record;
    }

    public AssetBundleInfo RecordOf(string key) => Record(_bundleOf(key));

    public bool HasBundleDependency(string bundleName) => _service.GetDeps(bundleName).Count > 0;

    /// <summary>
    /// Answers whether the direct dependencies are all loaded at the end; an empty list gives true,
    /// and a bundle that is itself loaded gives true without a look at its dependencies.
    /// </summary>
    public async ValueTask<bool> LoadBundleDependency(string bundleName, bool isAsync, Priority priority)
    {
        if (Records.TryGetValue(bundleName, out var self) && self.Loaded) return true;
        var deps = _service.GetDeps(bundleName);
        if (!isAsync)
        {
            // The answer of each blocking load is dropped here; the Loaded check at the end
            // decides.
            foreach (var dep in deps) QueueAnswer.CompletedOr(Record(dep).LoadBundle(true, false, priority), null);
        }
        else
        {
            var loads = new List<Task<global::Platform.Bundles.AssetBundle?>>();
            foreach (var dep in deps) loads.Add(Record(dep).LoadBundle(true, true, priority).AsTask());
            // Every load is started before this await, so they run side by side. The token ends
            // the wait with a cancellation even if a load never completes.
            await Task.WhenAll(loads).WaitAsync(_token);
        }

        foreach (var dep in deps)
        {
            if (!Record(dep).Loaded) return false;
        }

        return true;
    }

    public void ReleaseBundleDependency(string bundleName)
    {
        foreach (var dep in _service.GetDeps(bundleName))
        {
            // A lookup instead of Record, so that releasing never creates a record for a
            // dependency nobody loaded.
            if (Records.TryGetValue(dep, out var record)) record.ReleaseDep();
        }
    }

    public void DelAssetCache<T>(string name) where T : class => AssetDict<T>.Remove(name);

    public void AddAssetCache<T>(string name, AssetInfo<T> asset) where T : class => AssetDict<T>.Add(name, asset);

    /// <summary>The loader's awaitable get: a cached record counts one reference, otherwise the bundle load does.</summary>
    public async ValueTask<T?> GetAsync<T>(string key, Priority priority = Priority.Normal, bool subAssets = false, bool copy = false) where T : class
    {
        if (AssetDict<T>.TryGetValue(key, out var cached))
            return copy ? await cached.GetAssetCopy(true, true, priority) : await cached.GetAsset(true, true, priority);
        var record = RecordOf(key);
        await record.LoadBundle(false, true, priority);
        // The record may have been released during the await, in which case no asset is created
        // from it.
        if (!record.Loaded || record.Released) return null;
        // Another request for the same key may have cached its info while this one awaited the
        // bundle; looking again lets both share one info.
        var info = AssetDict<T>.TryGetValue(key, out var again) ? again : record.CreateAssetInfo<T>(key, subAssets);
        return copy ? await info.GetAssetCopy(false, true, priority) : await info.GetAsset(false, true, priority);
    }

    /// <summary>The loader's blocking get: never waits; an unfinished step counts as missing.</summary>
    public T? Get<T>(string key, Priority priority = Priority.Normal, bool subAssets = false) where T : class
    {
        if (AssetDict<T>.TryGetValue(key, out var cached)) return QueueAnswer.CompletedOr(cached.GetAsset(true, false, priority), null);
        var record = RecordOf(key);
        QueueAnswer.CompletedOr(record.LoadBundle(false, false, priority), null);
        if (!record.Loaded) return null;
        var info = AssetDict<T>.TryGetValue(key, out var again) ? again : record.CreateAssetInfo<T>(key, subAssets);
        return QueueAnswer.CompletedOr(info.GetAsset(false, false, priority), null);
    }
}
