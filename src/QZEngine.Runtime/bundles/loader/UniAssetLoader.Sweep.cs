using Platform.Engine;

namespace QZEngine.Runtime.UniBundles;

public partial class UniAssetLoader
{
    private readonly List<AssetBundleInfo> _unloadList = new(MaxUnloadBundleNum);

    /// <summary>
    /// Unloads, in cache order, at most <see cref="MaxUnloadBundleNum"/> valid records whose count is 0 and whose
    /// unload time lies strictly before the current game time; each leaves the cache and is released with unload,
    /// giving back its dependencies' references for a later pass.
    /// </summary>
    public void GCBundle()
    {
        var now = Time.TimeSinceStart;
        _unloadList.Clear();
        foreach (var pair in _bundleInfoCaches)
        {
            var record = pair.Value;
            if (record.UnloadAt < now && record.RefCount == 0 && record.IsValid)
            {
                _unloadList.Add(record);
                if (_unloadList.Count >= MaxUnloadBundleNum) break;
            }
        }

        for (var i = 0; i < _unloadList.Count; i++)
        {
            var record = _unloadList[i];
            _bundleInfoCaches.Remove(record.BundlePath);
            record.Release(true);
        }

        _unloadList.Clear();
    }
}
