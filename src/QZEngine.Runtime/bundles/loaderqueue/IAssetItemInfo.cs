using Platform.Bundles;
using QZEngine.Runtime.Utils.AlgoUtils.AsyncQueue;

namespace QZEngine.Runtime.UniBundles.LoaderQueue;

/// <summary>The queue description of one asset load: the asset path and the loaded bundle it comes from.</summary>
public interface IAssetItemInfo : IQueueItemInfo
{
    /// <summary>The engine bundle while its record is loaded, else none.</summary>
    AssetBundle? Ab { get; }

    /// <summary>The path as the caller wrote it (the item path is lower-cased); the editor workers look files up with it.</summary>
    string AssetName => ItemPath;
}
