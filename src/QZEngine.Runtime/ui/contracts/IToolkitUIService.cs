using Platform.Engine;
using Platform.UI;
using QZEngine.Runtime.EngineUtils;
using QZEngine.Runtime.Services;

namespace QZEngine.Runtime.UI;

/// <summary>The UI service's toolkit face; one scoped object implements it and <see cref="IUIService"/>.</summary>
public interface IToolkitUIService : IUIService
{
    /// <summary>The asset loader of UI textures, template objects and image-loader sprites.</summary>
    IAssetLoader AssetLoader { get; }

    /// <summary>Forgets the cached package definition bytes.</summary>
    void ClearAllCachedPkgs();

    /// <summary>Reads the UI definitions and adds every UI package to the toolkit.</summary>
    void LoadAllPkgs();

    /// <summary>The editor's project-asset lookup the toolkit's editor loader consults.</summary>
    EngineObject? LoadAssetAtPath(string path, Type assetType);

    /// <summary>Whether the toolkit's editor-only switches apply.</summary>
    bool IsEditor { get; }

    /// <summary>Hook for a loader of definition bytes.</summary>
    void SetLoadExternalBytes(Func<string, byte[]?> callback);

    /// <summary>Marks a component of a package as a pooled item.</summary>
    void AddCacheItem(string pkgName, string comName);

    void RemoveCacheItem(string pkgName, string comName);

    /// <summary>Removes every mark, optionally disposing the pooled objects.</summary>
    void ClearAllCacheItem(bool disposePool);

    /// <summary>Lends a long-press recogniser.</summary>
    ToolkitLongPressGesture GetPressGesture();

    /// <summary>Takes a lent recogniser back.</summary>
    void ReturnPressGesture(ToolkitLongPressGesture pressGesture);

    /// <summary>Registers a font as bold with the toolkit.</summary>
    void RegisterBoldFont(string fontName);

    /// <summary>The object pool of a tag.</summary>
    ToolkitObjectPool GetPool(string tag);
}
