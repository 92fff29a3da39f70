using Platform.Engine;
using QZEngine.Runtime.Meta;
using QZEngine.Runtime.Services;

namespace QZEngine.Runtime.Tests.Audio;

/// <summary>
/// The real bundle service with a loader that can answer chosen paths with scripted text assets (inputs the
/// builder refuses to build: a configuration that breaks its rules, bytes that are no bank) or with a failure
/// of the awaitable get, and that records every release. All other calls go to the real service and loader.
/// </summary>
internal sealed class ScriptedBundleService(IUniBundleService inner, ScriptedBundleService.Scripts scripts) : IUniBundleService
{
    private readonly ScriptedLoader _loader = new(inner.Loader, scripts);

    public bool FlushAllResRequest
    {
        get => inner.FlushAllResRequest;
        set => inner.FlushAllResRequest = value;
    }

    public bool LoadDynamicFromInApp => inner.LoadDynamicFromInApp;

    public bool SimulateBundle => inner.SimulateBundle;

    public IAssetLoader Loader => _loader;

    public string BundlesDirPath => inner.BundlesDirPath;

    public IQZFileInfo CreateFileInfo(string path) => inner.CreateFileInfo(path);

    public bool PreloadManifestAndConf() => inner.PreloadManifestAndConf();

    public IReadOnlyList<string> GetDeps(string relPath) => inner.GetDeps(relPath);

    public Dictionary<string, byte[]> LoadAllByteAssets(string bundleName, Func<string, string?>? assetNameToPath) => inner.LoadAllByteAssets(bundleName, assetNameToPath);

    public Dictionary<string, byte[]> LoadAllByteAssetsWithAssetName(string bundleName) => inner.LoadAllByteAssetsWithAssetName(bundleName);

    public void SetLoggerEnabled(bool enabled) => inner.SetLoggerEnabled(enabled);

    public ValueTask<bool> DownloadFile(string filePath, Priority priority, Action<float>? progress) => inner.DownloadFile(filePath, priority, progress);

    public bool IsFileDownLoaded(string filePath) => inner.IsFileDownLoaded(filePath);

    public ValueTask CancelAbleFrameDelay(int frameCount) => inner.CancelAbleFrameDelay(frameCount);

    public void RegisterSpriteAtlasMap(Dictionary<string, string> map) => inner.RegisterSpriteAtlasMap(map);

    /// <summary>What the loader answers instead of the real one, and what it was given back.</summary>
    public sealed class Scripts
    {
        /// <summary>Paths answered with these assets by both gets.</summary>
        public Dictionary<string, TextAsset> Assets { get; } = new(StringComparer.Ordinal);

        /// <summary>Paths whose awaitable get fails with this error on the next frame.</summary>
        public Dictionary<string, Exception> AsyncFailures { get; } = new(StringComparer.Ordinal);

        /// <summary>Every release, as path and count, in order.</summary>
        public List<(string Path, uint Count)> Released { get; } = new();
    }

    private sealed class ScriptedLoader(IAssetLoader real, Scripts scripts) : IAssetLoader
    {
        public T? GetAsset<T>(string name, Priority priority = Priority.Normal, bool loadAllAssets = false, bool copy = false) where T : class =>
            scripts.Assets.TryGetValue(name, out var asset) ? asset as T : real.GetAsset<T>(name, priority, loadAllAssets, copy);

        public async ValueTask<T?> GetAssetAsync<T>(string name, Priority priority = Priority.Normal, bool loadAllAssets = false, bool copy = false) where T : class
        {
            if (scripts.AsyncFailures.TryGetValue(name, out var failure))
            {
                await Task.Yield();
                throw failure;
            }

            if (scripts.Assets.TryGetValue(name, out var asset))
            {
                await Task.Yield();
                return asset as T;
            }

            return await real.GetAssetAsync<T>(name, priority, loadAllAssets, copy);
        }

        public void ReleaseAssetByName<T>(string name, uint refCount = 1) where T : class
        {
            scripts.Released.Add((name, refCount));
            if (!scripts.Assets.ContainsKey(name)) real.ReleaseAssetByName<T>(name, refCount);
        }
    }
}
