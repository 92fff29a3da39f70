namespace QZEngine.Runtime.UniBundles;

/// <summary>An asset record as its bundle record sees it.</summary>
public interface ICachedAsset
{
    /// <summary>Leaves the per-type cache and drops the asset; the record counts no references afterwards.</summary>
    void DelFromCache(ICachedAssetSource cacheSource);

    string AssetName { get; }

    string BundlePath { get; }
}
