/*
 * Stands in for the bundle service in the code module loader tests, with a table of assets that a
 * test fills through Put. One object plays both the service and its loader, so whatever route the
 * loading takes, the same counters see it. Lookups add to Gets and releases add to Released, which
 * lets a test check that an asset was asked for once and given back. BundleOf supplies assets that
 * need a real bundle, by writing an archive to disk and loading it.
 */
using Platform.Bundles;
using Platform.Engine;
using QZEngine.Runtime.Meta;
using QZEngine.Runtime.Services;

namespace QZEngine.Runtime.Tests.Bootstrap;

/// <summary>
/// The bundle service as the code module loading sees it: a loader over a table of assets by path (text assets,
/// bundles read from real bundle files) that counts the gets and the references given back per path.
/// </summary>
internal sealed class AssetShelf : IUniBundleService, IAssetLoader
{
    private readonly Dictionary<string, EngineObject> _assets = new(StringComparer.Ordinal);

    public Dictionary<string, int> Gets { get; } = new(StringComparer.Ordinal);

    /// <summary>
    /// Holds the sum of the reference counts, not the number of calls. A path that was never
    /// released has no entry, so indexing it throws and fails the test.
    /// </summary>
    public Dictionary<string, uint> Released { get; } = new(StringComparer.Ordinal);

    public void Put(string path, EngineObject asset) => _assets[path] = asset;

    public int GetsOf(string path) => Gets.TryGetValue(path, out var count) ? count : 0;

    public T? GetAsset<T>(string name, Priority priority = Priority.Normal, bool loadAllAssets = false, bool copy = false) where T : class
    {
        // Counted before the lookup, so a request for a missing asset counts as well; the test
        // that retries a missing module relies on this.
        Gets[name] = GetsOf(name) + 1;
        // An asset of another type gives null, just like a path that was never put.
        return _assets.TryGetValue(name, out var asset) ? asset as T : null;
    }

    /// <summary>
    /// Goes through GetAsset, so asynchronous requests are counted in the same table, and the
    /// result is already complete when it is returned.
    /// </summary>
    public ValueTask<T?> GetAssetAsync<T>(string name, Priority priority = Priority.Normal, bool loadAllAssets = false, bool copy = false) where T : class =>
        ValueTask.FromResult(GetAsset<T>(name, priority, loadAllAssets, copy));

    public void ReleaseAssetByName<T>(string name, uint refCount = 1) where T : class =>
        Released[name] = (Released.TryGetValue(name, out var count) ? count : 0) + refCount;

    public IAssetLoader Loader => this;

    public string BundlesDirPath => "Bundles/";

    public bool FlushAllResRequest { get; set; }

    public bool LoadDynamicFromInApp => false;

    public bool SimulateBundle => true;

    /// <summary>
    /// Throws instead of returning an invented value, so that loading code which starts to depend
    /// on it fails right at the call. The other throwing members work the same way.
    /// </summary>
    public IQZFileInfo CreateFileInfo(string path) => throw new NotSupportedException();

    public bool PreloadManifestAndConf() => true;

    public IReadOnlyList<string> GetDeps(string relPath) => [];

    public Dictionary<string, byte[]> LoadAllByteAssets(string bundleName, Func<string, string?>? assetNameToPath) => throw new NotSupportedException();

    public Dictionary<string, byte[]> LoadAllByteAssetsWithAssetName(string bundleName) => throw new NotSupportedException();

    public void SetLoggerEnabled(bool enabled)
    {
    }

    public ValueTask<bool> DownloadFile(string filePath, Priority priority, Action<float>? progress) => throw new NotSupportedException();

    public bool IsFileDownLoaded(string filePath) => true;

    public ValueTask CancelAbleFrameDelay(int frameCount) => ValueTask.CompletedTask;

    public void RegisterSpriteAtlasMap(Dictionary<string, string> map)
    {
    }

    /// <summary>A real bundle file in <paramref name="folder"/> holding the given text assets, loaded.</summary>
    public static AssetBundle BundleOf(string folder, string bundleName, params (string Name, byte[] Bytes)[] textAssets)
    {
        var writer = new BundleArchiveWriter(bundleName);
        foreach (var (name, bytes) in textAssets) writer.AddTextAsset(name, name, bytes, BundleCompression.None);
        // A bundle name may contain slashes. Replacing them gives one flat file name
        // ("dllbytes/meta" becomes "dllbytes_meta"), so only the given folder itself has to exist.
        var path = Path.Combine(folder, bundleName.Replace('/', '_'));
        File.WriteAllBytes(path, writer.ToArray());
        // Fails here, while the input is being prepared, instead of passing a null bundle on to
        // the code under test.
        return AssetBundle.LoadFromFile(path) ?? throw new InvalidOperationException("bundle not loaded");
    }
}
