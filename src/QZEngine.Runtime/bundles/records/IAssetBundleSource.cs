using QZEngine.Runtime.UniBundles.LoaderQueue;

namespace QZEngine.Runtime.UniBundles;

/// <summary>The asset loader as a bundle record sees it: asset-cache source and dependency delegate.</summary>
public interface IAssetBundleSource : ICachedAssetSource, IBundleDepDelegate
{
}
