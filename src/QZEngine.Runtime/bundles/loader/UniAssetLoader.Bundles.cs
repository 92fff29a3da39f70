using Platform.Bundles;
using Platform.Engine;
using QZEngine.Runtime.Meta;
using QZEngine.Runtime.UniBundles.LoaderQueue;

namespace QZEngine.Runtime.UniBundles;

public partial class UniAssetLoader
{
    /// <summary>
    /// Loads the bundle of the path blocking (one reference; with <paramref name="loadAllAssets"/> one more, and
    /// every asset of it); the record whether or not the bundle loaded, none without record.
    /// </summary>
    public AssetBundleInfo? LoadBundle(string bundleOrAssetPath, Priority priority, bool loadAllAssets)
    {
        var record = GetAssetBundleInfo(bundleOrAssetPath, false, false);
        if (record is null)
        {
            _logger.Info("LoadBundle GetAssetBundleInfo failed {0}", bundleOrAssetPath);
            return null;
        }

        QueueAnswer.CompletedOr(record.LoadBundle(false, false, priority), null);
        if (loadAllAssets) record.LoadAllAssets();
        return record;
    }

    /// <summary>The awaitable form of <see cref="LoadBundle(string, Priority, bool)"/>.</summary>
    public async ValueTask<AssetBundleInfo?> LoadBundleAsync(string bundleOrAssetPath, Priority priority, bool loadAllAssets)
    {
        var record = GetAssetBundleInfo(bundleOrAssetPath, false, false);
        if (record is null)
        {
            _logger.Info("LoadBundleAsync GetAssetBundleInfo failed {0}", bundleOrAssetPath);
            return null;
        }

        var bundle = await record.LoadBundle(false, true, priority);
        if (loadAllAssets && !ReferenceEquals(bundle, null)) await record.LoadAllAssetsAsync();
        return record;
    }

    /// <summary>The engine bundle loaded blocking through its record (one reference), or none.</summary>
    public virtual AssetBundle? LoadBundle(string bundlePath) => LoadBundle(bundlePath, Priority.Normal, false)?.Ab;

    /// <summary>The engine bundle loaded blocking (one reference, also when it was loaded); with <paramref name="loadAllAssets"/> every asset of it too.</summary>
    public AssetBundle? GetAssetBundle(string bundleOrAssetPath, bool loadAllAssets)
    {
        var record = GetAssetBundleInfo(bundleOrAssetPath, false, false);
        if (record is null) return null;
        var bundle = QueueAnswer.CompletedOr(record.LoadBundle(false, false, Priority.Normal), null);
        if (loadAllAssets && bundle) bundle!.LoadAllAssets(typeof(EngineObject));
        return bundle;
    }

    /// <summary>The engine bundle loaded on the frame loop (one reference); with <paramref name="loadAllAssets"/> every asset of it too, as the blocking form.</summary>
    public async ValueTask<AssetBundle?> GetAssetBundleAsync(string bundleOrAssetPath, Priority priority, bool loadAllAssets)
    {
        var record = GetAssetBundleInfo(bundleOrAssetPath, false, false);
        if (record is null) return null;
        var bundle = await record.LoadBundle(false, true, priority);
        if (loadAllAssets && bundle) await bundle!.LoadAllAssetsAsync(typeof(EngineObject)).WaitAllAsync(_cancelCts.Token);
        return bundle;
    }

    /// <summary>
    /// Without <paramref name="unload"/>: one reference less. With it: the record leaves the cache and is released
    /// with unload (bundle and objects unloaded, asset records dropped, dependencies given back).
    /// </summary>
    public virtual void ReleaseBundle(string bundlePath, bool unload)
    {
        var record = GetAssetBundleInfo(bundlePath, false, false);
        if (record is null) return;
        if (!unload)
        {
            record.Release(false);
            return;
        }

        _bundleInfoCaches.Remove(record.BundlePath);
        record.Release(true);
    }

    /// <summary>Downloads the bundle of a dynamic path; true at once for any other bundle or one already downloaded; counts no reference.</summary>
    public virtual async ValueTask<bool> DownloadBundleAsync(string bundleOrAssetPath, Priority priority = Priority.Normal)
    {
        var record = GetAssetBundleInfo(bundleOrAssetPath, false, false);
        if (record is null) return false;
        return await record.DownloadBundleAsync(true, priority);
    }
}
