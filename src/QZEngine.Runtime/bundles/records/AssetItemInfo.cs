using Platform.Bundles;
using QZEngine.Runtime.UniBundles.LoaderQueue;

namespace QZEngine.Runtime.UniBundles;

/// <summary>The asset-queue description of one asset record: its lower-cased path, its bundle record and the sub-asset flag.</summary>
public sealed class AssetItemInfo : IAssetItemInfo
{
    private static readonly object s_true = true;
    private static readonly object s_false = false;

    private readonly AssetBundleInfo _bundleInfo;

    public AssetItemInfo(string assetName, AssetBundleInfo bundleInfo, bool loadAllSubAsset)
    {
        AssetName = assetName;
        ItemPath = assetName.ToLowerInvariant();
        _bundleInfo = bundleInfo;
        OtherArgs = loadAllSubAsset ? s_true : s_false;
    }

    public string ItemPath { get; }

    public string AssetName { get; }

    /// <summary>The boxed sub-asset flag.</summary>
    public object? OtherArgs { get; }

    /// <summary>The record's engine bundle while it is loaded, else none.</summary>
    public AssetBundle? Ab => _bundleInfo.Loaded ? _bundleInfo.Ab : null;
}
