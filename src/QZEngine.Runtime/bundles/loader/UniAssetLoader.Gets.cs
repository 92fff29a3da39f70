using Platform.Assets;
using Platform.Bundles;
using Platform.Engine;
using QZEngine.Runtime.Meta;
using QZEngine.Runtime.Services;
using QZEngine.Runtime.UniBundles.LoaderQueue;

namespace QZEngine.Runtime.UniBundles;

public partial class UniAssetLoader
{
    /// <summary>
    /// The asset, or a fresh engine copy with <paramref name="copy"/>; never waits (a stage that is not complete
    /// when the blocking stages return counts as missing). A "dynamicres/" path is refused with an error, and
    /// still counts its one reference like every other get, so that a caller who gives back what it got stays even.
    /// </summary>
    public T? GetAsset<T>(string name, Priority priority, bool loadSubAssets, bool copy) where T : class
    {
        if (string.IsNullOrEmpty(name)) return null;
        if (IsDynamicPath(name))
        {
            CountRefusedGet<T>(name);
            _logger.Error("动态资源只能使用异步接口{0}", name);
            return null;
        }

        if (AssetDict<T>.TryGetValue(name, out var cached))
        {
            QueueAnswer.CompletedOr(cached.GetAsset(true, false, priority), null);
            return cached.GetObjectAsset(copy);
        }

        var record = LoadBundle(name, priority, false);
        if (record is null || !record.Loaded)
        {
            _logger.Error("尝试加载不存在的资源:{0}", name);
            return null;
        }

        var info = AssetDict<T>.TryGetValue(name, out var again) ? again : record.CreateAssetInfo<T>(name, loadSubAssets);
        QueueAnswer.CompletedOr(info.GetAsset(false, false, priority), null);
        return info.GetObjectAsset(copy);
    }

    /// <summary>The asset, or a copy with <paramref name="copy"/>, on the frame loop; a "dynamicres/" bundle is downloaded first.</summary>
    public async ValueTask<T?> GetAssetAsync<T>(string name, Priority priority, bool loadSubAssets, bool copy) where T : class
    {
        if (string.IsNullOrEmpty(name)) return null;
        if (AssetDict<T>.TryGetValue(name, out var cached))
            return copy ? await cached.GetAssetCopy(true, true, priority) : await cached.GetAsset(true, true, priority);

        var record = await LoadBundleAsync(name, priority, false);
        if (record is null || !record.Loaded || record.Released) return null;
        var info = AssetDict<T>.TryGetValue(name, out var again) ? again : record.CreateAssetInfo<T>(name, loadSubAssets);
        return copy ? await info.GetAssetCopy(false, true, priority) : await info.GetAsset(false, true, priority);
    }

    T? IAssetLoader.GetAsset<T>(string name, Priority priority, bool loadAllAssets, bool copy) where T : class
    {
        if (string.IsNullOrEmpty(name)) return null;
        if (typeof(T) == _bundleType) return GetAssetBundle(name, loadAllAssets) as T;
        if (typeof(T) == _spriteType && TryGetAtlasOf(name, out var atlasName))
        {
            var atlas = GetAsset<SpriteAtlas>(atlasName, Priority.Normal, false, false);
            return atlas ? atlas!.GetSprite(Path.GetFileNameWithoutExtension(name)) as T : null;
        }

        return GetAsset<T>(name, priority, loadAllAssets, copy);
    }

    async ValueTask<T?> IAssetLoader.GetAssetAsync<T>(string name, Priority priority, bool loadAllAssets, bool copy) where T : class
    {
        if (string.IsNullOrEmpty(name)) return null;
        if (typeof(T) == _bundleType) return await GetAssetBundleAsync(name, priority, loadAllAssets) as T;
        if (typeof(T) == _spriteType && TryGetAtlasOf(name, out var atlasName))
        {
            var atlas = await GetAssetAsync<SpriteAtlas>(atlasName, Priority.Normal, false, false);
            return atlas ? atlas!.GetSprite(Path.GetFileNameWithoutExtension(name)) as T : null;
        }

        return await GetAssetAsync<T>(name, priority, loadAllAssets, copy);
    }

    /// <summary>An instance of the template made at once (not through the instantiation queue), or none.</summary>
    public virtual GameObject? GetGameObject(string name, Transform? parent = null, bool instantiateInWorldSpace = false)
    {
        var template = GetAsset<GameObject>(name, Priority.Normal, false, false);
        if (!template) return null;
        return parent ? EngineObject.Instantiate(template!, parent, instantiateInWorldSpace) : EngineObject.Instantiate(template!);
    }

    /// <summary>An instance of the template made by the instantiation queue, or none (also when the asset is not a scene object).</summary>
    public virtual async ValueTask<GameObject?> GetGameObjectAsync(string name, Priority priority = Priority.Normal, Transform? parent = null,
        bool instantiateInWorldSpace = false)
    {
        if (string.IsNullOrEmpty(name)) return null;
        if (AssetDict<GameObject>.TryGetValue(name, out var cached))
            return await cached.GetGOCopyAsync(true, priority, parent, instantiateInWorldSpace);

        var record = await LoadBundleAsync(name, priority, false);
        if (record is null || !record.Loaded || record.Released) return null;
        var info = AssetDict<GameObject>.TryGetValue(name, out var again) ? again : record.CreateAssetInfo<GameObject>(name, false);
        return await info.GetGOCopyAsync(false, priority, parent, instantiateInWorldSpace);
    }

    private bool TryGetAtlasOf(string spritePath, out string atlasName)
    {
        var map = _atlasMap;
        if (map is not null && map.TryGetValue(spritePath, out var atlas))
        {
            atlasName = atlas;
            return true;
        }

        atlasName = string.Empty;
        return false;
    }

    // The reference a refused get counts: on its cached asset record, else on its bundle record.
    private void CountRefusedGet<T>(string name) where T : class
    {
        if (AssetDict<T>.TryGetValue(name, out var cached))
        {
            cached.RetainAsset(true);
            return;
        }

        var record = GetAssetBundleInfo(name, false, false);
        if (record is null) return;
        record.Touch();
        record.RetainAssetInfo();
    }
}
