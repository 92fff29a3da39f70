namespace QZEngine.Runtime.Bundles.Data;

/// <summary>How an asset is addressed inside its bundle.</summary>
public enum BundleAssetAddressingStrategy
{
    /// <summary>By its lower-cased path relative to the bundle resources root.</summary>
    AssetPath = 0,

    /// <summary>By its lower-cased file name without extension.</summary>
    AssetName = 1,
}
