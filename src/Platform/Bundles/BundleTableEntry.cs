namespace Platform.Bundles;

/// <summary>One asset of a bundle's table; <see cref="Objects"/> holds its loaded objects (main first), guarded by the bundle.</summary>
internal sealed class BundleTableEntry
{
    public required string Address { get; init; }
    public required string Name { get; init; }
    public required BundleAssetKind Kind { get; init; }
    public required long PayloadOffset { get; init; }
    public required int StoredLength { get; init; }
    public required int RawLength { get; init; }
    public required BundleCompression Compression { get; init; }
    public required uint Crc { get; init; }
    public required (string Name, BundleAssetKind Kind)[] SubAssets { get; init; }

    /// <summary>The main object then its sub-assets, once loaded; null until then.</summary>
    public Engine.EngineObject[]? Objects;
}
