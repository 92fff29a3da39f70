using Platform.Assets;
using Raylib_cs;

namespace Platform.Raylib;

/// <summary>
/// Uploads engine textures to the GPU once (RGBA32, rows top to bottom) and frees the GPU copy when the texture is
/// destroyed, with its last owner. Textures never uploaded by their loader are uploaded at their first draw. Main thread only.
/// </summary>
internal sealed class RaylibTextureDevice : ITextureDevice
{
    private readonly HashSet<Assets.Texture2D> _uploaded = new(ReferenceEqualityComparer.Instance);

    public int UploadedCount => _uploaded.Count;

    public unsafe void Upload(Assets.Texture2D texture)
    {
        if (texture.NativeHandle is Raylib_cs.Texture2D old) Raylib_cs.Raylib.UnloadTexture(old);
        var pixels = texture.GetRawTextureData();
        fixed (byte* p = pixels)
        {
            var image = new Image
            {
                Data = p,
                Width = texture.Width,
                Height = texture.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            var gpu = Raylib_cs.Raylib.LoadTextureFromImage(image);
            Raylib_cs.Raylib.SetTextureFilter(gpu, TextureFilter.Bilinear);
            texture.NativeHandle = gpu;
        }
        _uploaded.Add(texture);
    }

    public void Release(Assets.Texture2D texture)
    {
        if (texture.NativeHandle is Raylib_cs.Texture2D gpu) Raylib_cs.Raylib.UnloadTexture(gpu);
        texture.NativeHandle = null;
        _uploaded.Remove(texture);
    }

    /// <summary>The GPU texture of <paramref name="texture"/>, uploading it now when needed.</summary>
    public Raylib_cs.Texture2D? Resolve(Assets.Texture2D texture)
    {
        if (texture.IsDestroyed) return null;
        if (texture.NativeHandle is not Raylib_cs.Texture2D) texture.Upload();
        return texture.NativeHandle is Raylib_cs.Texture2D gpu ? gpu : null;
    }

    /// <summary>Frees every GPU copy (the window is closing).</summary>
    public void ReleaseAll()
    {
        foreach (var texture in _uploaded)
        {
            if (texture.NativeHandle is Raylib_cs.Texture2D gpu) Raylib_cs.Raylib.UnloadTexture(gpu);
            texture.NativeHandle = null;
        }
        _uploaded.Clear();
    }
}
