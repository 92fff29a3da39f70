using QZEngine.Runtime.Meta;
using QZEngine.Runtime.Services;

namespace QZEngine.Runtime.Tests.Bundles;

/// <summary>
/// The bundle service's flush switch and manifest dependency lists as plain tables: tests rewrite them into graphs
/// no build produces (cycles, none in the editor) without a device, file or packing-rule service behind them.
/// </summary>
internal sealed class TestBundleService : IUniBundleService
{
    public TestBundleService(IReadOnlyDictionary<string, IReadOnlyList<string>> deps)
    {
        foreach (var (name, list) in deps) Deps[name] = list;
    }

    public Dictionary<string, IReadOnlyList<string>> Deps { get; } = new(StringComparer.Ordinal);

    public bool FlushAllResRequest { get; set; }

    public IReadOnlyList<string> GetDeps(string relPath) => Deps.TryGetValue(relPath.ToLowerInvariant(), out var list) ? list : [];

    public bool LoadDynamicFromInApp => false;

    public bool SimulateBundle => true;

    public IQZFileInfo CreateFileInfo(string path) => throw new NotSupportedException();

    public IAssetLoader Loader => throw new NotSupportedException();

    public string BundlesDirPath => "Bundles/";

    public bool PreloadManifestAndConf() => true;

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
