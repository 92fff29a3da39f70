/*
 * Keeps this loader's own tally of references beside the loader that does the work. Gets raise the
 * count for a type and path, releases lower it, and the call then goes on to Forward with the same
 * arguments. A release must therefore name the same type and path as the get it answers.
 */
using Platform.Bundles;
using Platform.Engine;
using QZEngine.Runtime.Meta;

namespace QZEngine.Runtime.AssetWrapper.ResLoader;

/// <summary>The counted asset-loader face: each call changes this loader's count first, then forwards unchanged.</summary>
public sealed partial class ResWrapperLoader
{
    /// <summary>
    /// Forward is read before the count changes, so a throw there leaves the count alone. A null
    /// result does not take the increment back.
    /// </summary>
    public T? GetAsset<T>(string name, Priority priority = Priority.Normal, bool loadAllAssets = false, bool copy = false) where T : class
    {
        var loader = Forward;
        _counter.Increment<T>(name, 1);
        return loader.GetAsset<T>(name, priority, loadAllAssets, copy);
    }

    /// <summary>
    /// The count rises when the call is made, not when the task completes.
    /// </summary>
    public ValueTask<T?> GetAssetAsync<T>(string name, Priority priority = Priority.Normal, bool loadAllAssets = false, bool copy = false) where T : class
    {
        var loader = Forward;
        _counter.Increment<T>(name, 1);
        return loader.GetAssetAsync<T>(name, priority, loadAllAssets, copy);
    }

    public void ReleaseAssetByName<T>(string name, uint refCount = 1) where T : class
    {
        var loader = Forward;
        _counter.Decrement<T>(name, (int)refCount);
        loader.ReleaseAssetByName<T>(name, refCount);
    }

    /// <summary>
    /// Bundles share the counter with assets, under the type AssetBundle and the bundle path.
    /// </summary>
    public AssetBundle? LoadBundle(string bundlePath)
    {
        var loader = Forward;
        _counter.Increment<AssetBundle>(bundlePath, 1);
        return loader.LoadBundle(bundlePath);
    }

    public void ReleaseBundle(string bundlePath, bool unload)
    {
        var loader = Forward;
        _counter.Decrement<AssetBundle>(bundlePath, 1);
        loader.ReleaseBundle(bundlePath, unload);
    }

    /// <summary>
    /// Counted under GameObject, the same entry that GetAsset of GameObject uses for this name.
    /// </summary>
    public GameObject? GetGameObject(string name, Transform? parent = null, bool instantiateInWorldSpace = false)
    {
        var loader = Forward;
        _counter.Increment<GameObject>(name, 1);
        return loader.GetGameObject(name, parent, instantiateInWorldSpace);
    }

    public ValueTask<GameObject?> GetGameObjectAsync(string name, Priority priority = Priority.Normal, Transform? parent = null, bool instantiateInWorldSpace = false)
    {
        var loader = Forward;
        _counter.Increment<GameObject>(name, 1);
        return loader.GetGameObjectAsync(name, priority, parent, instantiateInWorldSpace);
    }

    /// <summary>
    /// Not counted, so no release has to follow it.
    /// </summary>
    public ValueTask<bool> DownloadBundleAsync(string bundleOrAssetPath, Priority priority = Priority.Normal) =>
        Forward.DownloadBundleAsync(bundleOrAssetPath, priority);

    /// <summary>The count this loader holds of (<typeparamref name="T"/>, <paramref name="path"/>).</summary>
    public int GetCount<T>(string path) where T : class => _counter.GetCount<T>(path);
}
