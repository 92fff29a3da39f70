namespace Platform.Assets;

/// <summary>The graphics side of textures; the window backend installs one. Called on the main thread.</summary>
public interface ITextureDevice
{
    /// <summary>Creates the GPU copy of a texture's pixels.</summary>
    void Upload(Texture2D texture);

    /// <summary>Frees the GPU copy of a destroyed texture.</summary>
    void Release(Texture2D texture);
}
