using QZEngine.Runtime.EngineUtils;
using QZEngine.Runtime.UniBundles.LoaderQueue;
using QZEngine.Runtime.Utils.Common;

namespace QZEngine.Runtime.UniBundles;

/// <summary>The queue description of one bundle; its disguise offset is computed once, from the bundle's name.</summary>
public class BundleItemInfo : IBundleItemInfo
{
    public BundleItemInfo(string bundleName, string devicePath)
    {
        BundleName = bundleName;
        DevicePath = devicePath ?? string.Empty;
        BundleOffset = (uint)EncryptUtils.FileOffset(bundleName, EngineSettings.Instance.bundleEncrypt);
    }

    public string BundleName { get; }

    public string DevicePath { get; }

    public uint BundleOffset { get; }

    public string ItemPath => BundleName;

    public object? OtherArgs => null;
}
