using Platform.Assets;
using QZEngine.Runtime.Meta;
using QZEngine.Runtime.Services;

namespace QZEngine.Runtime.Tests.SDK.UserData;

/// <summary>
/// A bundle service whose loader answers texture loads when the test says so (in any order) and counts the
/// references it handed out and got back; it stands for the bundles only where the avatars load their pictures.
/// </summary>
internal sealed class PictureBundle : IUniBundleService, IAssetLoader
{
    private readonly Dictionary<string, Action<Texture2D?>> _pending = new(StringComparer.Ordinal);

    public Dictionary<string, int> References { get; } = new(StringComparer.Ordinal);

    /// <summary>Answers the load of <paramref name="path"/> with a 2 x 2 texture of one colour, or none.</summary>
    public void Answer(string path, byte shade, bool found = true)
    {
        if (found) References[path] = References.GetValueOrDefault(path) + 1;
        _pending[path](found ? new Texture2D(path, 2, 2, Enumerable.Repeat(shade, 16).ToArray()) : null);
    }

    public IAssetLoader Loader => this;

    public T? GetAsset<T>(string name, Priority priority = Priority.Normal, bool loadAllAssets = false, bool copy = false) where T : class => throw new NotSupportedException();

    public ValueTask<T?> GetAssetAsync<T>(string name, Priority priority = Priority.Normal, bool loadAllAssets = false, bool copy = false) where T : class
    {
        var source = new TaskCompletionSource<T?>(TaskCreationOptions.RunContinuationsAsynchronously);
        _pending[name] = texture => source.SetResult(texture as T);
        return new ValueTask<T?>(source.Task);
    }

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
