using Platform.Assets;
using QZEngine.Runtime.Services;

namespace QZEngine.Runtime.UniBundles;

public partial class UniAssetLoader
{
    /// <summary>
    /// Gives back <paramref name="refCount"/> references: through the cached asset record of the path, else
    /// straight to its bundle record; 0 does nothing. A count below <paramref name="refCount"/> is logged and stops at 0.
    /// </summary>
    public void ReleaseAssetByName<T>(string name, uint refCount) where T : class
    {
        if (refCount == 0 || string.IsNullOrEmpty(name)) return;
        if (AssetDict<T>.TryGetValue(name, out var cached))
        {
            cached.ReleaseAsset(refCount);
            return;
        }

        GetAssetBundleInfo(name, true, false)?.ReleaseAssetInfo(refCount);
    }

    void IAssetLoader.ReleaseAssetByName<T>(string name, uint refCount) where T : class
    {
        if (string.IsNullOrEmpty(name)) return;
        if (typeof(T) == _bundleType)
        {
            // One bundle get is one reference, whatever the count says.
            ReleaseBundle(name, false);
            return;
        }

        if (typeof(T) == _spriteType && TryGetAtlasOf(name, out var atlasName))
        {
            ReleaseAssetByName<SpriteAtlas>(atlasName, refCount);
            return;
        }

        ReleaseAssetByName<T>(name, refCount);
    }
}
