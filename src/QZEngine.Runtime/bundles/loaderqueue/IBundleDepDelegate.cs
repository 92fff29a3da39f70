using QZEngine.Runtime.Meta;

namespace QZEngine.Runtime.UniBundles.LoaderQueue;

/// <summary>Loads and releases the dependency bundles of a bundle; implemented by the asset loader. Main thread only.</summary>
public interface IBundleDepDelegate
{
    /// <summary>The manifest lists at least one dependency of the bundle.</summary>
    bool HasBundleDependency(string bundleName);

    /// <summary>
    /// Loads every dependency, taking one reference on each (also when a load fails); true when all are loaded.
    /// A blocking call (<paramref name="isAsync"/> false) completes before it returns.
    /// </summary>
    ValueTask<bool> LoadBundleDependency(string bundleName, bool isAsync, Priority priority);

    /// <summary>Gives back the one reference on each dependency that a load took.</summary>
    void ReleaseBundleDependency(string bundleName);
}
