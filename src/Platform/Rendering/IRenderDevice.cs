using Platform.Engine;

namespace Platform.Rendering;

/// <summary>
/// The GPU side of rendering, plugged in by a drawing host (the Raylib window); without one, render textures
/// and blits keep their bookkeeping and draw nothing. A null destination means the screen: the frame the host
/// shows behind the UI. Main thread.
/// </summary>
public interface IRenderDevice
{
    /// <summary>Makes the GPU storage of a render texture; false when the device cannot.</summary>
    bool CreateTexture(RenderTexture texture);

    /// <summary>Frees the GPU storage of a render texture; a texture without storage is ignored.</summary>
    void ReleaseTexture(RenderTexture texture);

    /// <summary>Copies <paramref name="source"/> over the whole destination, through pass <paramref name="pass"/> of the material when one is given.</summary>
    void Blit(RenderTexture source, RenderTexture? destination, Material? material, int pass);

    /// <summary>Draws what <paramref name="camera"/> sees into the destination (cleared to the camera's background first when <paramref name="clear"/>).</summary>
    void DrawCamera(Camera camera, RenderTexture? destination, bool clear);
}
