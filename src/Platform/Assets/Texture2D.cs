using Platform.Engine;

namespace Platform.Assets;

/// <summary>
/// A texture: RGBA32 pixels, rows top to bottom. <see cref="Upload"/> hands it to the graphics device (main thread);
/// headless, it is only marked uploaded. Destroying it releases the GPU copy.
/// </summary>
public sealed class Texture2D : EngineObject
{
    private byte[] _pixels;

    public Texture2D(string name, int width, int height, byte[] rgba)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        if (rgba.Length != checked(width * height * 4)) throw new ArgumentException("pixel data does not match the size", nameof(rgba));
        Name = name;
        Width = width;
        Height = height;
        _pixels = rgba;
    }

    /// <summary>The graphics device that receives uploads; none when headless.</summary>
    public static ITextureDevice? Device { get; set; }

    public int Width { get; private set; }

    public int Height { get; private set; }

    /// <summary>True once the pixels were handed to the graphics device (or marked so, headless).</summary>
    public bool IsUploaded { get; private set; }

    /// <summary>What the graphics device keeps for this texture (its GPU handle); none headless.</summary>
    public object? NativeHandle { get; set; }

    /// <summary>The RGBA32 pixels (shared, not copied).</summary>
    public byte[] GetRawTextureData() => _pixels;

    /// <summary>Replaces the pixels and size; the next <see cref="Upload"/> sends them.</summary>
    public void Reinitialize(int width, int height, byte[] rgba)
    {
        if (rgba.Length != checked(width * height * 4)) throw new ArgumentException("pixel data does not match the size", nameof(rgba));
        Width = width;
        Height = height;
        _pixels = rgba;
        IsUploaded = false;
    }

    /// <summary>Sends the pixels to the graphics device. Main thread.</summary>
    public void Upload()
    {
        Device?.Upload(this);
        IsUploaded = true;
    }

    protected override void OnObjectDestroyed()
    {
        if (IsUploaded) Device?.Release(this);
        IsUploaded = false;
        NativeHandle = null;
    }
}
