namespace QZEngine.Runtime.UniBundles;

/// <summary>Adds and removes entries of the per-type asset caches.</summary>
public interface ICachedAssetSource
{
    void DelAssetCache<T>(string name) where T : class;

    void AddAssetCache<T>(string name, AssetInfo<T> asset) where T : class;
}
