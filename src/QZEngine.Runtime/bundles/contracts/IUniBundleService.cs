using QZEngine.Runtime.Meta;

namespace QZEngine.Runtime.Services;

/// <summary>The bundle service: the door of every asset request, its loader, bundle folder and dependency manifest. Main thread only.</summary>
public interface IUniBundleService
{
    /// <summary>While true every bundle, dependency, asset and copy step is queued at <see cref="Priority.Max"/> and bundle and asset loads run blocking.</summary>
    bool FlushAllResRequest { get; set; }

    bool LoadDynamicFromInApp { get; }

    bool SimulateBundle { get; }

    /// <summary>The handle of the bundles folder + "/" + <paramref name="path"/>.</summary>
    IQZFileInfo CreateFileInfo(string path);

    IAssetLoader Loader { get; }

    /// <summary>"Bundles/", without the platform name.</summary>
    string BundlesDirPath { get; }

    bool PreloadManifestAndConf();

    /// <summary>Every bundle that <paramref name="relPath"/> depends on, by the manifest; empty without a manifest.</summary>
    IReadOnlyList<string> GetDeps(string relPath);

    Dictionary<string, byte[]> LoadAllByteAssets(string bundleName, Func<string, string?>? assetNameToPath);

    Dictionary<string, byte[]> LoadAllByteAssetsWithAssetName(string bundleName);

    void SetLoggerEnabled(bool enabled);

    ValueTask<bool> DownloadFile(string filePath, Priority priority, Action<float>? progress);

    bool IsFileDownLoaded(string filePath);

    /// <summary>Completes after <paramref name="frameCount"/> frames; ends cancelled once the service is disposed.</summary>
    ValueTask CancelAbleFrameDelay(int frameCount);

    void RegisterSpriteAtlasMap(Dictionary<string, string> map);
}
