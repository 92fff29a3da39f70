namespace Platform.Rendering;

/// <summary>Something that draws every frame once registered with <see cref="FrameRenderers"/>; called on the main thread.</summary>
public interface IFrameRenderer
{
    /// <summary>Drawing order: lower values draw first (further back); equal values draw in registration order.</summary>
    int Order { get; }

    void Render(IDrawSurface surface);
}
