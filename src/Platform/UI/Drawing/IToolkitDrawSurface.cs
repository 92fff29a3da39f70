using Platform.Rendering;

namespace Platform.UI;

/// <summary>A drawing surface that draws the toolkit's commands itself (images, shapes, fonts, clipping); the window backend implements it.</summary>
public interface IToolkitDrawSurface : IDrawSurface
{
    void Draw(in DrawCommand command);
}
