namespace Platform.Bundles;

/// <summary>One bundle of a build's dependency manifest: its direct and its full (transitive) dependencies.</summary>
public sealed record BundleManifestEntry(string BundleName, IReadOnlyList<string> DirectDependencies, IReadOnlyList<string> AllDependencies);
