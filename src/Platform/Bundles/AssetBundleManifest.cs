using Platform.Engine;

namespace Platform.Bundles;

/// <summary>The build's dependency manifest: every bundle with its direct and its full dependency list.</summary>
public sealed class AssetBundleManifest : EngineObject
{
    private readonly string[] _bundles;
    private readonly Dictionary<string, BundleManifestEntry> _byName;

    public AssetBundleManifest(IReadOnlyList<BundleManifestEntry> entries)
    {
        Name = "AssetBundleManifest";
        _bundles = new string[entries.Count];
        _byName = new Dictionary<string, BundleManifestEntry>(entries.Count, StringComparer.OrdinalIgnoreCase);
        for (var i = 0; i < entries.Count; i++)
        {
            _bundles[i] = entries[i].BundleName;
            _byName[entries[i].BundleName] = entries[i];
        }
    }

    /// <summary>Every bundle of the build (a new array).</summary>
    public string[] GetAllAssetBundles() => (string[])_bundles.Clone();

    /// <summary>Every bundle that <paramref name="bundleName"/> needs, directly or through others (a new array; empty when unknown).</summary>
    public string[] GetAllDependencies(string bundleName) =>
        _byName.TryGetValue(bundleName, out var entry) ? [.. entry.AllDependencies] : [];

    /// <summary>The bundles that <paramref name="bundleName"/> references itself (a new array; empty when unknown).</summary>
    public string[] GetDirectDependencies(string bundleName) =>
        _byName.TryGetValue(bundleName, out var entry) ? [.. entry.DirectDependencies] : [];
}
