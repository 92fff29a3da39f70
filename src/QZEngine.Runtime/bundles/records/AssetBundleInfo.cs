using Platform.Bundles;
using Platform.Engine;
using QZEngine.Runtime.Meta;
using QZEngine.Runtime.Services;
using QZEngine.Runtime.UniBundles.LoaderQueue;

namespace QZEngine.Runtime.UniBundles;

/// <summary>
/// The record of one bundle: its file, its three stages (download, bundle load, dependency load) run on the
/// resource queues, the engine bundle once loaded, the reference count and the unload time the sweep reads,
/// and the asset records made from it. Every load counts one reference before anything else; a stage that
/// failed is tried again by the next load, a stage that passed is not repeated. A record released with unload
/// stays dead: a load still in flight on it returns none and unloads what arrives. Main thread only.
/// </summary>
public sealed class AssetBundleInfo
{
    /// <summary>Seconds a bundle stays loaded after its last use.</summary>
    public const float GCTime = 30f;

    /// <summary>The shared invalid record: the answer for a bundle that lies nowhere.</summary>
    public static readonly AssetBundleInfo InValid = new(false);

    private bool _downloadFinish;
    private bool _depLoadFinish;
    private bool _bundleLoadFinish;
    private readonly string _devicePath = string.Empty;
    private readonly BundleItemInfo _bundleItemInfo = null!;
    private readonly CancellationToken _cancelToken;
    private readonly IAssetBundleSource _dataSource = null!;
    private readonly IQZLogger? _logger;
    private readonly IResourceQueue _resourceQueue = null!;
    private readonly List<ICachedAsset> _cachedAsset = new();

    public AssetBundleInfo(bool isValid)
    {
        IsValid = isValid;
        BundlePath = string.Empty;
        DebugPath = string.Empty;
        BundleName = string.Empty;
    }

    public AssetBundleInfo(string bundleName, string debugPath, string devicePath, CancellationToken cancelToken,
        IAssetBundleSource dataSource, IQZLogger? logger, IResourceQueue resourceQueue)
    {
        ArgumentNullException.ThrowIfNull(bundleName);
        BundlePath = bundleName;
        DebugPath = debugPath;
        _cancelToken = cancelToken;
        _dataSource = dataSource;
        _logger = logger;
        _resourceQueue = resourceQueue;
        BundleName = bundleName.ToLowerInvariant();
        IsValid = true;
        _devicePath = devicePath ?? string.Empty;
        _logger?.Info("Update Path {0} {1}", debugPath, _devicePath);
        _bundleItemInfo = new BundleItemInfo(BundleName, _devicePath);
    }

    /// <summary>The bundle name as the record was created with.</summary>
    public string BundlePath { get; }

    /// <summary>The name used in log lines.</summary>
    public string DebugPath { get; }

    /// <summary><see cref="BundlePath"/> lower-cased.</summary>
    public string BundleName { get; }

    /// <summary>The loaded engine bundle, or none.</summary>
    public AssetBundle? Ab { get; private set; }

    public bool Released { get; private set; }

    public int RefCount { get; private set; }

    /// <summary>Game time (seconds) before which the sweep leaves the bundle alone; 0 until first touched.</summary>
    public float UnloadAt { get; private set; }

    public bool IsValid { get; }

    /// <summary>The device path of the file; for diagnostics.</summary>
    public string DevicePath => _devicePath;

    /// <summary>All three stages passed.</summary>
    public bool Loaded
    {
        get
        {
            _logger?.Info("Is Loaded  bundle {0} {1} {2} {3}", BundlePath, _downloadFinish, _depLoadFinish, _bundleLoadFinish);
            return _downloadFinish && _depLoadFinish && _bundleLoadFinish;
        }
    }

    /// <summary>
    /// Counts one reference (on every call, kept when the load fails) and runs the stages that have not passed.
    /// A blocking load (<paramref name="isAsync"/> false) completes before it returns unless a stage could not.
    /// </summary>
    public async ValueTask<AssetBundle?> LoadBundle(bool fromDep, bool isAsync, Priority priority)
    {
        _logger?.Info("Load Bundle {0} {1}", _devicePath, isAsync);
        RetainRefCount(fromDep);
        if (!IsValid) return null;
        if (Loaded) return Ab;
        var flush = QZServices.GetRequired<IUniBundleService>().FlushAllResRequest;
        if (flush) priority = Priority.Max;

        if (!await DownloadBundleAsync(isAsync, priority))
        {
            _logger?.Error("download {0} failed", DebugPath);
            return null;
        }

        if (Released) return null;
        if (!await DoLoadBundleByQueue(isAsync && !flush, priority))
        {
            _logger?.Error("load bundle {0} failed", DebugPath);
            return null;
        }

        if (Released)
        {
            UnloadArrivedBundle();
            return null;
        }

        if (!await DoLoadDepBundle(isAsync, priority))
        {
            _logger?.Error("load dep bundle {0} failed", DebugPath);
            return null;
        }

        if (Released)
        {
            UnloadArrivedBundle();
            // The dependency references this load took arrived after the release gave back the earlier ones.
            if (_depLoadFinish) UnloadDependency();
            return null;
        }

        return Ab;
    }

    /// <summary>The download stage: passes at once for a bundle that is not dynamic; a blocking request of a dynamic bundle fails.</summary>
    public async ValueTask<bool> DownloadBundleAsync(bool isAsync, Priority priority)
    {
        if (!IQZFileInfoExt.IsDynamic(BundlePath))
        {
            _downloadFinish = true;
            return true;
        }

        if (!isAsync) return false;
        if (_downloadFinish)
        {
            _logger?.Info("bundle {0} is downloaded", BundleName);
            return true;
        }

        var success = await _resourceQueue.Download.Enqueue(_bundleItemInfo, _cancelToken, priority, true);
        QueueAnswer.ThrowIfCancelled(_resourceQueue, success, _cancelToken);
        _downloadFinish = success;
        return success;
    }

    /// <summary>The bundle-load stage; sets <see cref="Ab"/> on success.</summary>
    public async ValueTask<bool> DoLoadBundleByQueue(bool isAsync, Priority priority)
    {
        if (_bundleLoadFinish) return true;
        var (success, bundle) = await _resourceQueue.Bundle.Enqueue<AssetBundle>(_bundleItemInfo, _cancelToken, priority, isAsync);
        if (_bundleLoadFinish) return true;
        QueueAnswer.ThrowIfCancelled(_resourceQueue, success, _cancelToken);
        var hasBundle = !ReferenceEquals(bundle, null);
        _logger?.Info("load bundle {0} {1} {2}", DebugPath, success ? "success" : "failed", hasBundle);
        // Success without a bundle is the editor simulation's answer.
        if (!success) return false;
        Ab = bundle;
        _bundleLoadFinish = true;
        return true;
    }

    /// <summary>The dependency stage, through the dependency queue.</summary>
    public async ValueTask<bool> DoLoadDepBundle(bool isAsync, Priority priority)
    {
        if (_depLoadFinish) return true;
        _logger?.Info("begin load dep bundle {0} {1}", BundlePath, false);
        var success = await _resourceQueue.Dep.Enqueue(_bundleItemInfo, _cancelToken, priority, isAsync);
        QueueAnswer.ThrowIfCancelled(_resourceQueue, success, _cancelToken);
        _logger?.Info("load dep bundle {0} {1}", BundlePath, success ? "success" : "failed");
        _depLoadFinish = success;
        return success;
    }

    /// <summary>Loads the bundle blocking (one more reference) and then every asset of it.</summary>
    public void LoadAllAssets()
    {
        QueueAnswer.CompletedOr(LoadBundle(false, false, Priority.Normal), null);
        var bundle = Ab;
        if (!ReferenceEquals(bundle, null)) bundle.LoadAllAssets(typeof(EngineObject));
    }

    /// <summary>Loads the bundle (one more reference) and then every asset of it, on the frame loop.</summary>
    public async ValueTask LoadAllAssetsAsync()
    {
        await LoadBundle(false, true, Priority.Normal);
        var bundle = Ab;
        if (!ReferenceEquals(bundle, null)) await bundle.LoadAllAssetsAsync(typeof(EngineObject)).WaitAllAsync(_cancelToken);
    }

    /// <summary>A new asset record of this bundle, registered in its per-type cache under <paramref name="name"/>.</summary>
    public AssetInfo<T> CreateAssetInfo<T>(string name, bool loadSubAssets) where T : class
    {
        var info = new AssetInfo<T>(name, this, loadSubAssets, _resourceQueue, _logger, _cancelToken);
        _cachedAsset.Add(info);
        _dataSource.AddAssetCache(name, info);
        return info;
    }

    public void RetainAssetInfo()
    {
        RefCount++;
        _logger?.Info("Retain asset Bundle Info {0} {1}", DebugPath, RefCount);
    }

    public void RetainDep()
    {
        RefCount++;
        _logger?.Info("Retain Bundle Info {0} {1}", DebugPath, RefCount);
    }

    public void RetainRefCount(bool fromDep)
    {
        if (fromDep) RetainDep();
        else RetainAssetInfo();
    }

    /// <summary>Gives back <paramref name="refCount"/> asset references; the count never goes below 0 here.</summary>
    public void ReleaseAssetInfo(uint refCount)
    {
        Touch();
        if (RefCount < refCount) _logger?.Error("Release Bundle Info Error {0} _refCount {1}>{2}", DebugPath, refCount, RefCount);
        RefCount = (int)(RefCount - (long)refCount);
        _logger?.Info("Release Bundle Info {0} {1} {2}", DebugPath, RefCount, refCount);
        if (RefCount < 0)
        {
            RefCount = 0;
            _logger?.Error("Release Bundle Info Error {0} too much times", DebugPath);
        }
    }

    /// <summary>Gives back one dependency reference, without lower bound.</summary>
    public void ReleaseDep()
    {
        RefCount--;
        _logger?.Info("Release Bundle Info {0} {1}", DebugPath, RefCount);
    }

    /// <summary>
    /// Without <paramref name="unload"/>: one reference less, without lower bound. With it: the engine bundle is
    /// unloaded with its objects, the asset records leave their caches, the dependencies lose their references
    /// and the record is dead.
    /// </summary>
    public void Release(bool unload)
    {
        if (!unload)
        {
            RefCount--;
            _logger?.Info("Release Bundle Info {0} {1}", DebugPath, RefCount);
            return;
        }

        if (Released || !IsValid) return;
        if (_bundleLoadFinish) UnloadArrivedBundle();
        Released = true;
        UnloadBundle();
        if (_depLoadFinish) UnloadDependency();
    }

    /// <summary>The unload time moves to now + <see cref="GCTime"/>.</summary>
    public void Touch() => UnloadAt = Time.TimeSinceStart + GCTime;

    public bool CanUnload(float curTime) => curTime > UnloadAt && RefCount == 0;

    /// <summary>Every asset record of this bundle leaves its cache and drops its asset.</summary>
    public void UnloadBundle()
    {
        for (var i = 0; i < _cachedAsset.Count; i++) _cachedAsset[i].DelFromCache(_dataSource);
    }

    /// <summary>Each dependency loses the reference this bundle's dependency load took.</summary>
    public void UnloadDependency()
    {
        _dataSource.ReleaseBundleDependency(BundleName);
        _depLoadFinish = false;
    }

    private void UnloadArrivedBundle()
    {
        var bundle = Ab;
        Ab = null;
        if (!ReferenceEquals(bundle, null)) bundle.Unload(true);
    }

    public override string ToString() => "AssetBundleInfo(" + BundleName + ", " + RefCount + ")";
}
