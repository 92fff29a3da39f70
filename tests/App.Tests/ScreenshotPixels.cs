using StbImageSharp;

namespace App.Tests;

/// <summary>The pixels of a screenshot file, read as RGBA; positions from the top left.</summary>
internal sealed class ScreenshotPixels
{
    /// <summary>The face colour of the sample's buttons (#3070C0).</summary>
    public static readonly (int R, int G, int B) ButtonFace = (0x30, 0x70, 0xC0);

    private readonly ImageResult _image;

    public ScreenshotPixels(string path)
    {
        _image = ImageResult.FromMemory(File.ReadAllBytes(path), ColorComponents.RedGreenBlueAlpha);
    }

    public int Width => _image.Width;

    public int Height => _image.Height;

    public (int R, int G, int B) this[int x, int y]
    {
        get
        {
            var i = (y * _image.Width + x) * 4;
            return (_image.Data[i], _image.Data[i + 1], _image.Data[i + 2]);
        }
    }

    /// <summary>Whether every channel of <paramref name="pixel"/> is within 8 of <paramref name="expected"/>.</summary>
    public static bool Near((int R, int G, int B) pixel, (int R, int G, int B) expected) =>
        Math.Abs(pixel.R - expected.R) <= 8 && Math.Abs(pixel.G - expected.G) <= 8 && Math.Abs(pixel.B - expected.B) <= 8;
}
