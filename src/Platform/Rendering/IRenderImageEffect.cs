namespace Platform.Rendering;

/// <summary>
/// A behaviour on a camera's object that post-processes what the camera rendered. The enabled effects of a
/// camera run in component order after it rendered: each receives the previous one's result as its source
/// and must write its destination. Main thread.
/// </summary>
public interface IRenderImageEffect
{
    /// <param name="source">The image rendered so far; valid for this call only.</param>
    /// <param name="destination">Where to write the result; null for the screen (or the camera's target texture).</param>
    void OnRenderImage(RenderTexture source, RenderTexture? destination);
}
