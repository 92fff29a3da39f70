using Platform.Engine;
using QZEngine.Runtime.AssetWrapper.ResWrapper;

namespace QZEngine.Runtime.AssetWrapper.ResLoader;

/// <summary>The instance pool of a handle loader: park instances by handle and hand them out again by path. Frame-loop thread only.</summary>
public interface IUniAssetPoolLoader
{
    /// <summary>Sets the instance maker (-1: this loader); throws "mounted" when one is set; answers whether one is set now.</summary>
    bool MountGOLoader(int loaderId);

    /// <summary>A parked instance of the path (oldest first), or a new one from the instance maker; -1 without a maker.</summary>
    ResWrapperRef LoadGOFromPool(string assetPath, bool isAsync, Transform? parent, bool instantiateInWorldSpace);

    /// <summary>Parks the instance: hidden (<paramref name="disable"/>) or moved out of sight.</summary>
    void ReturnGOToPool(ResWrapperRef wrapperRef, bool disable);

    /// <summary>Releases the parked instances of one path, or of all paths for the empty path.</summary>
    void ClearAllGOInPool(string assetPath);

    /// <summary>Raised when an instance the pool had made finishes loading.</summary>
    event AssetLoadFinish? WrapperInPoolLoadFinish;

    /// <summary>One expiry pass.</summary>
    void Tick();
}
