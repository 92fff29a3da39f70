using QZEngine.Runtime.Meta;
using QZEngine.Runtime.Services;
using QZEngine.Runtime.Utils.AlgoUtils.AsyncQueue;

namespace QZEngine.Runtime.UniBundles.LoaderQueue;

/// <summary>
/// The six throttled queues of resource loading (download, bundle, dependency, asset, raw, instantiation), each
/// with a low-lane cap of 1, sharing one cancellation source, one logger and this object as item delegate.
/// Dependency loads are forwarded to the asset loader at <see cref="Priority.Normal"/> at least (so a
/// <see cref="Priority.Low"/> load with nested dependencies never waits for the one low slot it holds), and a
/// bundle on a dependency cycle of the manifest fails with an error naming the cycle. Main thread only.
/// </summary>
public sealed class ResourceQueue<TDownloader, TLoader, TDepLoader, TALoader> : IResourceQueue, IBundleDepDelegate, IQueueItemDelegate, IDisposable
    where TDownloader : class, IAsyncQueueItem, new()
    where TLoader : class, IAsyncQueueItem, new()
    where TDepLoader : class, IAsyncQueueItem, new()
    where TALoader : class, IAsyncQueueItem, new()
{
    /// <summary>Cap of the dependency queue: none; its loads only wait for bundle loads, which the bundle queue throttles.</summary>
    public const int DepMaxProcessCount = int.MaxValue;

    public const int RawMaxProcessCount = 10;

    public const int LowMaxProcessCount = 1;

    private readonly AsyncUniqueQueue<TDownloader> _downloadUniqueQueue;
    private readonly AsyncUniqueQueue<TLoader> _bundleUniqueQueue;
    private readonly AsyncUniqueQueue<TDepLoader> _depUniqueQueue;
    private readonly AsyncUniqueQueue<TALoader> _assetUniqueQueue;
    private readonly AsyncUniqueQueue<BundleLoader> _rawUniqueQueue;
    private readonly AsyncCounterQueue<GOCreator> _goQueue;
    private readonly IBundleDepDelegate _helper;
    private readonly Action<IAsyncQueueItem>? _onFailed;
    private readonly IQZLogger? _logger;
    private readonly DependencyCycles _cycles = new();
    private bool _disposed;

    public ResourceQueue(int maxDownload, int maxLoad, int maxAsset, int maxGO, CancellationTokenSource? cancelToken, IQZLogger? logger,
        IBundleDepDelegate helper, Action<IAsyncQueueItem>? onFailed)
    {
        ArgumentNullException.ThrowIfNull(helper);
        _helper = helper;
        _onFailed = onFailed;
        _logger = logger;
        _downloadUniqueQueue = new AsyncUniqueQueue<TDownloader>(cancelToken, logger, maxDownload, LowMaxProcessCount, this);
        _bundleUniqueQueue = new AsyncUniqueQueue<TLoader>(cancelToken, logger, maxLoad, LowMaxProcessCount, this);
        _depUniqueQueue = new AsyncUniqueQueue<TDepLoader>(cancelToken, logger, DepMaxProcessCount, LowMaxProcessCount, this);
        _assetUniqueQueue = new AsyncUniqueQueue<TALoader>(cancelToken, logger, maxAsset, LowMaxProcessCount, this);
        _rawUniqueQueue = new AsyncUniqueQueue<BundleLoader>(cancelToken, logger, RawMaxProcessCount, LowMaxProcessCount, this);
        _goQueue = new AsyncCounterQueue<GOCreator>(cancelToken, logger, maxGO, LowMaxProcessCount, this);
    }

    public IProcessQueue Download => _downloadUniqueQueue;

    public IProcessQueue Bundle => _bundleUniqueQueue;

    public IProcessQueue Dep => _depUniqueQueue;

    public IProcessQueue Raw => _rawUniqueQueue;

    public IProcessQueue Asset => _assetUniqueQueue;

    public IProcessQueue GO => _goQueue;

    public bool IsDisposed => _disposed;

    public void Update()
    {
        _downloadUniqueQueue.Update();
        _bundleUniqueQueue.Update();
        _depUniqueQueue.Update();
        _assetUniqueQueue.Update();
        _rawUniqueQueue.Update();
        _goQueue.Update();
    }

    public bool HasBundleDependency(string bundleName) => _helper.HasBundleDependency(bundleName);

    public ValueTask<bool> LoadBundleDependency(string bundleName, bool isAsync, Priority priority)
    {
        if (_cycles.Find(bundleName) is { } cycle)
        {
            _logger?.Error("Dependency cycle {0}", cycle);
            return new ValueTask<bool>(false);
        }

        // A Low dependency load holds the dependency queue's one low slot; the loads it starts must not queue behind it.
        return _helper.LoadBundleDependency(bundleName, isAsync, priority < Priority.Normal ? Priority.Normal : priority);
    }

    public void ReleaseBundleDependency(string bundleName)
    {
        // A bundle on a cycle never took dependency references.
        if (_cycles.Find(bundleName) is not null) return;
        _helper.ReleaseBundleDependency(bundleName);
    }

    public void OnQueueItemFailed(IAsyncQueueItem item) => _onFailed?.Invoke(item);

    /// <summary>Empties the lanes of the download, bundle, dependency, asset, raw and instantiation queues, in that order.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _downloadUniqueQueue.OnDestroy();
        _bundleUniqueQueue.OnDestroy();
        _depUniqueQueue.OnDestroy();
        _assetUniqueQueue.OnDestroy();
        _rawUniqueQueue.OnDestroy();
        _goQueue.OnDestroy();
    }

    /// <summary>
    /// Dependency cycles of the manifest the bundle service has loaded, found by a walk of its dependency lists
    /// and remembered per bundle name (the manifest does not change while the service lives).
    /// </summary>
    private sealed class DependencyCycles
    {
        private readonly Dictionary<string, string?> _known = new(StringComparer.OrdinalIgnoreCase);
        private readonly HashSet<string> _visited = new(StringComparer.OrdinalIgnoreCase);
        private readonly List<string> _path = new();

        /// <summary>The cycle through <paramref name="bundleName"/> as "a > b > a", or none.</summary>
        public string? Find(string bundleName)
        {
            if (_known.TryGetValue(bundleName, out var cycle)) return cycle;
            var service = QZServices.Get<IUniBundleService>();
            // Nothing to walk (no manifest yet, or no dependencies): not remembered, a later manifest may differ.
            if (service is null || service.GetDeps(bundleName).Count == 0) return null;
            _visited.Clear();
            _path.Clear();
            _path.Add(bundleName);
            cycle = Walk(service, bundleName, bundleName) ? string.Join(" > ", _path) : null;
            _path.Clear();
            _visited.Clear();
            _known[bundleName] = cycle;
            return cycle;
        }

        private bool Walk(IUniBundleService service, string start, string node)
        {
            var deps = service.GetDeps(node);
            for (var i = 0; i < deps.Count; i++)
            {
                var dep = deps[i];
                if (string.Equals(dep, start, StringComparison.OrdinalIgnoreCase))
                {
                    _path.Add(dep);
                    return true;
                }

                if (!_visited.Add(dep)) continue;
                _path.Add(dep);
                if (Walk(service, start, dep)) return true;
                _path.RemoveAt(_path.Count - 1);
            }

            return false;
        }
    }
}
