namespace Platform.Bundles;

/// <summary>How a payload is stored in a bundle file.</summary>
public enum BundleCompression : byte
{
    /// <summary>Stored as is.</summary>
    None = 0,

    /// <summary>Raw deflate.</summary>
    Deflate = 1,
}
