using Platform.Engine;
using QZEngine.Runtime.AssetWrapper.ResWrapper;
using QZEngine.Runtime.EngineUtils;
using QZEngine.Runtime.Meta;

namespace QZEngine.Runtime.AssetWrapper.ResLoader;

/// <summary>
/// A handle loader: loads assets, instances and atlas sprites behind integer handles, counts every reference
/// taken through its asset-loader face and gives back what a handle took when it is released. Frame-loop thread only.
/// </summary>
public interface IResWrapperLoader : IUniAssetLoader, IDisposable
{
    /// <summary>The id the service lent the loader under; 0 after disposal.</summary>
    int LoaderGlobalId { get; }

    /// <summary>The next handle number; each read takes one.</summary>
    int ValidWrapperId { get; }

    /// <summary>A handle of an asset of <typeparamref name="T"/>; never the invalid handle.</summary>
    ResWrapperRef LoadAsset<T>(string assetPath, bool isAsync, Priority priority, bool copy) where T : EngineObject;

    /// <summary>A handle of a new instance of the template at <paramref name="assetPath"/>; never the invalid handle.</summary>
    ResWrapperRef LoadGO(string assetPath, bool isAsync, Priority priority, Transform? parent, bool instantiateInWorldSpace);

    /// <summary>A handle of the sprite <paramref name="resName"/> of the atlas at <paramref name="assetPath"/>; never the invalid handle.</summary>
    ResWrapperRef LoadAtlasSprite(string assetPath, string resName, bool isAsync, Priority priority);

    /// <summary>Releases the handle's wrapper: every reference it took goes back; nothing for an unknown handle.</summary>
    void ReleaseAssetByRef(ResWrapperRef objRef);

    /// <summary>The live wrapper of the handle, or none.</summary>
    IResWrapper? GetWrapperByRef(ResWrapperRef wrapperRef);

    /// <summary>Called by this loader's wrappers when they finish; raises <see cref="LoadFinishCallback"/>.</summary>
    void WrapperLoadFinish(ResWrapperRef wrapperRef, bool isSuccess);

    /// <summary>Raised when one of this loader's wrappers finishes, before its queued commands run.</summary>
    event AssetLoadFinish? LoadFinishCallback;

    /// <summary>Calls <paramref name="loaded"/> with the instance once loaded (at once when it is); never after a failed load.</summary>
    void SetGOLoadedCommand(ResWrapperRef wrapperRef, Action<GameObject> loaded, bool executeEventDisable);

    /// <summary>Calls <paramref name="loaded"/> with the handle and the instance once loaded.</summary>
    void SetGOLoadedCommand(ResWrapperRef wrapperRef, Action<ResWrapperRef, GameObject> loaded, bool executeEventDisable);

    /// <summary>Calls <paramref name="loaded"/> with the asset once the wrapper of <typeparamref name="T"/> has it.</summary>
    void SetResWrapperLoadedCommand<T>(ResWrapperRef wrapperRef, Action<T> loaded) where T : EngineObject;
}
