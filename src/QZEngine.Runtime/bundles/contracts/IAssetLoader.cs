using QZEngine.Runtime.Meta;

namespace QZEngine.Runtime.Services;

/// <summary>
/// Gets assets by path, blocking or awaitable, and takes the references back by path and count. Every get
/// counts one reference on the asset's bundle. Main thread only.
/// </summary>
public interface IAssetLoader
{
    /// <summary>The asset (or a copy of it with <paramref name="copy"/>), or none; never waits.</summary>
    T? GetAsset<T>(string name, Priority priority = Priority.Normal, bool loadAllAssets = false, bool copy = false) where T : class;

    /// <summary>The asset (or a copy of it with <paramref name="copy"/>), or none, on the frame loop.</summary>
    ValueTask<T?> GetAssetAsync<T>(string name, Priority priority = Priority.Normal, bool loadAllAssets = false, bool copy = false) where T : class;

    /// <summary>Gives back <paramref name="refCount"/> references of the asset's bundle.</summary>
    void ReleaseAssetByName<T>(string name, uint refCount = 1) where T : class;
}
