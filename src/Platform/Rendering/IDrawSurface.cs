namespace Platform.Rendering;

/// <summary>
/// What a backend draws into during one frame. Coordinates are pixels of the emulated phone screen with the
/// origin at the top left and y growing downwards; the backend scales them to its window.
/// </summary>
public interface IDrawSurface
{
    /// <summary>Width of the phone screen in pixels.</summary>
    int Width { get; }

    /// <summary>Height of the phone screen in pixels.</summary>
    int Height { get; }

    /// <summary>Fills an axis-aligned rectangle.</summary>
    void FillRect(float x, float y, float width, float height, RenderColor color);

    /// <summary>Draws one line of text with its top-left corner at (x, y); <paramref name="fontSize"/> is in screen pixels.</summary>
    void DrawText(ReadOnlySpan<char> text, float x, float y, float fontSize, RenderColor color);
}
