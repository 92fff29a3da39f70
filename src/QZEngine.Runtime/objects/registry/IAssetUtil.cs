using Platform.Assets;
using Platform.Bundles;
using Platform.Engine;

namespace QZEngine.Runtime.Utils;

/// <summary>
/// The game's asset utility, implemented by game code (paths are relative asset paths). The scene-object
/// registry relies on <see cref="Instantiate"/> (one instance, none when it cannot) and <see cref="Release"/>
/// (gives back one such instantiation) only; everything else belongs to the game code.
/// </summary>
public interface IAssetUtil
{
    void Update();

    float SyncListRetryTime { get; set; }

    bool IsLogSyncListFailed { get; set; }

    void SetFileSearchStrategy();

    void PreloadManifest();

    void DisposeAll();

    AssetBundle? Load(string relPath, bool isDep);

    void LoadAsync(string relPath, Action<AssetBundle?> callback);

    void UnloadBundle(string relPath);

    void Release(string relPath);

    EngineObject? LoadAsset(string relPath);

    AssetBundleRequest? LoadAssetAsync(string relPath, Action<EngineObject?> callback);

    ValueTask<EngineObject?> LoadAssetAsyncByTask(string relPath);

    EngineObject? Instantiate(string relPath);

    ValueTask<EngineObject?> InstantiateAsyncByTask(string relPath);

    void InstantiateAsyncWithId(string relPath, Action<EngineObject?, string> callback, string id);

    void InstantiateAsyncWithObj(string relPath, Action<EngineObject?, object?> callback, object? callbackObj);

    void QueueInstantiateAsync(string relPath, Action<EngineObject?, object?> callback, object? callbackObj, bool isBatch);

    Sprite? LoadSprite(string atlasRelPath, string spriteName);

    void LoadSpriteAsync(string atlasRelPath, string spriteName, Action<EngineObject?> callback);

    byte[]? LoadBytes(string relPath);

    string? LoadText(string relPath);

    byte[]? LoadFileBytes(string relPath, bool containDocFiles);

    byte[]? LoadInAppFileBytes(string relPath);

    byte[]? LoadDocFileBytes(string relPath);

    string? LoadAndUnzipFile(string relPath);

    string? LoadAndUnzipInAppFile(string relPath);

    void CopyFile(string relPath);

    void WriteDocFile(string relPath, byte[] content);

    void SyncDynamicRes();

    bool IsDynamicRes(string relPath);

    bool IsDynamicResDownloaded(string relPath);
}
