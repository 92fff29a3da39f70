using Platform.Rendering;

namespace Platform.UI;

/// <summary>
/// One command of the draw list, in phone-screen pixels (origin top-left): the object's top-left corner, its drawn
/// size, its rotation in degrees clockwise about that corner, and its colour with the folded alpha. Shapes and text of
/// a grayed object already carry grey colours; an image carries <see cref="Grayed"/> for the backend's grayscale
/// shader. Text commands name a slice of <see cref="TextSource"/>'s display text.
/// </summary>
public struct DrawCommand
{
    public DrawCommandKind Kind;
    public float X;
    public float Y;
    public float Width;
    public float Height;
    public float Rotation;
    public RenderColor Color;
    public bool Grayed;

    /// <summary>Corner radius of a rounded rectangle, in screen pixels.</summary>
    public float Radius;

    public ToolkitTexture? Texture;
    public ToolkitTextField? TextSource;
    public int TextStart;
    public int TextLength;

    /// <summary>Font size in screen pixels.</summary>
    public float FontSize;
    public string? Font;
    public bool Bold;

    /// <summary>The slice of display text a text command draws.</summary>
    public readonly ReadOnlySpan<char> Text => TextSource is null ? default : TextSource.DisplayText.Slice(TextStart, TextLength);
}
