using QZEngine.Runtime.Meta;
using QZEngine.Runtime.Services;

namespace QZEngine.Runtime.Tests.SDK;

/// <summary>
/// A bundle service that is its own loader and counts, by path, the references it handed out and got back; the
/// kind of load it answers is the subclass's. The bundle operations beyond the loader are inert or unsupported.
/// </summary>
internal abstract class AssetLoaderBundle : IUniBundleService, IAssetLoader
{
    public Dictionary<string, int> References { get; } = new(StringComparer.Ordinal);

    public IAssetLoader Loader => this;

    public abstract T? GetAsset<T>(string name, Priority priority = Priority.Normal, bool loadAllAssets = false, bool copy = false) where T : class;

    public abstract ValueTask<T?> GetAssetAsync<T>(string name, Priority priority = Priority.Normal, bool loadAllAssets = false, bool copy = false) where T : class;

    public void ReleaseAssetByName<T>(string name, uint refCount = 1) where T : class
        => References[name] = References.GetValueOrDefault(name) - (int)refCount;

    public bool FlushAllResRequest { get; set; }

    public bool LoadDynamicFromInApp => false;

    public bool SimulateBundle => false;

    public string BundlesDirPath => "Bundles/";

    public IQZFileInfo CreateFileInfo(string path) => throw new NotSupportedException();

    public bool PreloadManifestAndConf() => true;

    public IReadOnlyList<string> GetDeps(string relPath) => [];

    public Dictionary<string, byte[]> LoadAllByteAssets(string bundleName, Func<string, string?>? assetNameToPath) => throw new NotSupportedException();

    public Dictionary<string, byte[]> LoadAllByteAssetsWithAssetName(string bundleName) => throw new NotSupportedException();

    public void SetLoggerEnabled(bool enabled)
    {
    }

    public ValueTask<bool> DownloadFile(string filePath, Priority priority, Action<float>? progress) => throw new NotSupportedException();

    public bool IsFileDownLoaded(string filePath) => throw new NotSupportedException();

    public ValueTask CancelAbleFrameDelay(int frameCount) => throw new NotSupportedException();

    public void RegisterSpriteAtlasMap(Dictionary<string, string> map)
    {
    }
}
