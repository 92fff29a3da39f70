namespace Platform.Engine;

/// <summary>Pixel formats a texture can be stored in on the graphics device.</summary>
public enum TextureFormat
{
    Alpha8,
    Rgb24,
    Rgba32,
    Rgb565,
    Rgba4444,

    /// <summary>Block compressed, 4 bits per pixel, no alpha (desktop GPUs).</summary>
    Dxt1,

    /// <summary>Block compressed, 8 bits per pixel with alpha (desktop GPUs).</summary>
    Dxt5,

    Etc2Rgb,
    Etc2Rgba8,
    Astc4x4,
    Astc5x5,
    Astc6x6,
    Astc8x8,
    Astc10x10,
    Astc12x12,
}
