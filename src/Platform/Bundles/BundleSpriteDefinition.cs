namespace Platform.Bundles;

/// <summary>A sprite of a texture in a bundle file: pixel rectangle (origin top-left), pivot (0..1) and pixels per unit.</summary>
public readonly record struct BundleSpriteDefinition(
    string Name, float X, float Y, float Width, float Height, float PivotX = 0.5f, float PivotY = 0.5f, float PixelsPerUnit = 100f);
