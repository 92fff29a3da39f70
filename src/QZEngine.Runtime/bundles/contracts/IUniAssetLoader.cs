using Platform.Bundles;
using Platform.Engine;
using QZEngine.Runtime.Meta;
using QZEngine.Runtime.Services;

namespace QZEngine.Runtime.EngineUtils;

/// <summary>The asset loader with its bundle operations and object templates. Main thread only.</summary>
public interface IUniAssetLoader : IAssetLoader
{
    /// <summary>Gives back one reference of the bundle; with <paramref name="unload"/> unloads it with its objects at once.</summary>
    void ReleaseBundle(string bundlePath, bool unload);

    /// <summary>The bundle loaded blocking (one reference), or none; never waits.</summary>
    AssetBundle? LoadBundle(string bundlePath);

    /// <summary>An instance of the template made by the instantiation queue, under <paramref name="parent"/> when given; none when the asset is not a scene object.</summary>
    ValueTask<GameObject?> GetGameObjectAsync(string name, Priority priority = Priority.Normal, Transform? parent = null, bool instantiateInWorldSpace = false);

    /// <summary>An instance of the template made at once, under <paramref name="parent"/> when given; none when it cannot be loaded blocking.</summary>
    GameObject? GetGameObject(string name, Transform? parent = null, bool instantiateInWorldSpace = false);

    /// <summary>Downloads the bundle of a dynamic path; true at once for a bundle that is not dynamic or is downloaded. Counts no reference.</summary>
    ValueTask<bool> DownloadBundleAsync(string bundleOrAssetPath, Priority priority = Priority.Normal);
}
