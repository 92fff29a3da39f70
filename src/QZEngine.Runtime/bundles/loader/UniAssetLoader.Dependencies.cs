using Platform.Bundles;
using QZEngine.Runtime.Meta;
using QZEngine.Runtime.UniBundles.LoaderQueue;

namespace QZEngine.Runtime.UniBundles;

public partial class UniAssetLoader
{
    public virtual bool HasBundleDependency(string bundleName) => _service.GetDeps(bundleName).Count > 0;

    /// <summary>
    /// Loads every dependency that the manifest lists for the bundle, one reference on each record obtained (also
    /// when its load fails): blocking in manifest order, or awaitable all together (ended by the service's
    /// cancellation). True when every dependency is loaded. A dependency without record fails the call after the
    /// others were loaded, so that the release that follows a failure gives back exactly what was taken.
    /// </summary>
    public virtual async ValueTask<bool> LoadBundleDependency(string bundleName, bool isAsync, Priority priority)
    {
        if (_bundleInfoCaches.TryGetValue(bundleName, out var self) && self.IsValid && self.Loaded)
        {
            _logger.Info("Load Dep Bundle {0} {1} but Loaded {2}", bundleName, self.BundlePath, true);
            return true;
        }

        var deps = _service.GetDeps(bundleName);
        var complete = true;
        if (!isAsync)
        {
            for (var i = 0; i < deps.Count; i++)
            {
                if (IsSelf(deps[i], bundleName)) continue;
                var record = GetAssetBundleInfo(deps[i], false, true);
                if (record is null)
                {
                    complete = false;
                    continue;
                }

                _logger.Info("Load Dep Bundle {0} > {1} ", bundleName, record.DebugPath);
                QueueAnswer.CompletedOr(record.LoadBundle(true, false, priority), null);
            }
        }
        else
        {
            var loads = new List<Task<AssetBundle?>>(deps.Count);
            for (var i = 0; i < deps.Count; i++)
            {
                if (IsSelf(deps[i], bundleName)) continue;
                var record = GetAssetBundleInfo(deps[i], false, true);
                if (record is null)
                {
                    complete = false;
                    continue;
                }

                loads.Add(record.LoadBundle(true, true, priority).AsTask());
                _logger.Info("Load Dep Bundle {0} > {1} ", bundleName, record.DebugPath);
            }

            await Task.WhenAll(loads).WaitAsync(_cancelCts.Token);
        }

        for (var i = 0; i < deps.Count; i++)
        {
            if (IsSelf(deps[i], bundleName)) continue;
            if (!_bundleInfoCaches.TryGetValue(deps[i], out var record) || !record.IsValid || !record.Loaded)
            {
                _logger.Info("Load Dep Bundle failed {0} > {1} ", bundleName, record is { IsValid: true } ? record.DebugPath : deps[i]);
                return false;
            }
        }

        return complete;
    }

    /// <summary>Gives back one reference on each dependency record that exists; a missing one is logged and skipped.</summary>
    public virtual void ReleaseBundleDependency(string bundleName)
    {
        var deps = _service.GetDeps(bundleName);
        for (var i = 0; i < deps.Count; i++)
        {
            if (IsSelf(deps[i], bundleName)) continue;
            if (_bundleInfoCaches.TryGetValue(deps[i], out var record) && record.IsValid)
            {
                _logger.Info("Release Dep Bundle {0} > {1} ", bundleName, record.DebugPath);
                record.ReleaseDep();
            }
            else
            {
                _logger.Info("Release Dep Bundle {0} > {1} failed ", bundleName, deps[i]);
            }
        }
    }

    // A manifest entry naming the bundle itself would make the bundle wait for its own load.
    private static bool IsSelf(string dep, string bundleName) => string.Equals(dep, bundleName, StringComparison.OrdinalIgnoreCase);
}
