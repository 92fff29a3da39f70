namespace QZEngine.Runtime.UniBundles;

/// <summary>A bundle description that forwards the download fraction (0 to 1) to its caller.</summary>
public sealed class BundleItemDownloaderInfo : BundleItemInfo, IProgress<float>
{
    private readonly Action<float>? _progress;

    public BundleItemDownloaderInfo(string bundleName, string devicePath, Action<float>? progress) : base(bundleName, devicePath)
    {
        _progress = progress;
    }

    public void Report(float value) => _progress?.Invoke(value);
}
