namespace Platform.Rendering;

/// <summary>An 8-bit-per-channel colour as backends draw it (straight alpha, 255 is opaque).</summary>
public readonly record struct RenderColor(byte R, byte G, byte B, byte A = 255)
{
    public static RenderColor White => new(255, 255, 255);

    public static RenderColor Black => new(0, 0, 0);
}
