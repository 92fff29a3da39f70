namespace BundleBuilder.Tests;

/// <summary>Test classes that load built bundles share the process-wide set of loaded bundles, so they run one at a time.</summary>
[CollectionDefinition(Name)]
public sealed class LoadedBundlesCollection
{
    public const string Name = "LoadedBundles";
}
