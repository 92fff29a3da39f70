using Platform.Assets;
using Platform.Engine;
using StbImageSharp;
using StbImageWriteSharp;

namespace QZEngine.Runtime.SDK.Services;

/// <summary>Pictures of avatars: a texture as base64 PNG text (through a readable copy that is destroyed at once), and base64 picture files as textures.</summary>
internal static class AvatarPictures
{
    /// <summary>The base64 text of the PNG encoding of <paramref name="source"/>'s pixels; throws for a texture without RGBA pixels.</summary>
    public static string ToPngBase64(Texture2D source)
    {
        var copy = DeCompress(source);
        try
        {
            using var png = new MemoryStream();
            new ImageWriter().WritePng(copy.GetRawTextureData(), copy.Width, copy.Height, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, png);
            return Convert.ToBase64String(png.GetBuffer(), 0, (int)png.Length);
        }
        finally
        {
            EngineObject.DestroyImmediate(copy);
        }
    }

    /// <summary>A readable copy of <paramref name="source"/> of its size; the caller destroys it.</summary>
    public static Texture2D DeCompress(Texture2D source)
    {
        var pixels = source.GetRawTextureData();
        if (pixels.Length != source.Width * source.Height * 4) throw new InvalidOperationException("the texture has no RGBA pixels");
        return new Texture2D(source.Name + " (readable)", source.Width, source.Height, (byte[])pixels.Clone());
    }

    /// <summary>The texture of a base64 picture file, or null when the text or the picture does not decode.</summary>
    public static Texture2D? FromBase64(string name, string rawData)
    {
        try
        {
            var image = ImageResult.FromMemory(Convert.FromBase64String(rawData), StbImageSharp.ColorComponents.RedGreenBlueAlpha);
            return new Texture2D(name, image.Width, image.Height, image.Data);
        }
        catch (Exception e) when (e is FormatException or InvalidOperationException or ArgumentException)
        {
            return null;
        }
    }
}
