/*
 * Carries a texture's pixels and sprites, checking on construction that the size is positive and
 * fits the buffer; the array and list are kept without copying.
 */
namespace Platform.Bundles;

/// <summary>Pixels of a texture in a bundle file (RGBA32, rows top to bottom) and its sprites.</summary>
public sealed class BundleTextureData
{
    public BundleTextureData(int width, int height, byte[] rgba, IReadOnlyList<BundleSpriteDefinition>? sprites = null)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        // A 2 by 3 texture needs 24 bytes. A product beyond the int range throws OverflowException
        // instead of wrapping.
        if (rgba.Length != checked(width * height * 4))
            throw new ArgumentException($"expected {width * height * 4} bytes of RGBA32 pixels, got {rgba.Length}", nameof(rgba));
        Width = width;
        Height = height;
        Rgba = rgba;
        Sprites = sprites ?? [];
    }

    public int Width { get; }

    public int Height { get; }

    public byte[] Rgba { get; }

    public IReadOnlyList<BundleSpriteDefinition> Sprites { get; }
}
