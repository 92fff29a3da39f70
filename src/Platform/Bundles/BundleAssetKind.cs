namespace Platform.Bundles;

/// <summary>The kind of an entry in a bundle file's table of assets.</summary>
public enum BundleAssetKind : byte
{
    /// <summary>Raw bytes with a text view.</summary>
    TextAsset = 1,

    /// <summary>RGBA32 pixels with zero or more sprite sub-assets (a single sprite or a sprite sheet).</summary>
    Texture2D = 2,

    /// <summary>A sprite: a rectangle of a texture; only as a sub-asset.</summary>
    Sprite = 3,

    /// <summary>A packed texture with its sprites, looked up by sprite name.</summary>
    SpriteAtlas = 4,

    /// <summary>A scene-object template (a tree of named objects with their transforms).</summary>
    GameObject = 5,

    /// <summary>The dependency manifest of a whole build.</summary>
    AssetBundleManifest = 6,
}
