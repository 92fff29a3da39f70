namespace Platform.UI;

/// <summary>Glyph advances for text layout; the drawing backend installs one that reads its fonts.</summary>
public interface ITextMeasurer
{
    /// <summary>How far the pen moves after <paramref name="c"/> in <paramref name="font"/> (none: the default font) at <paramref name="size"/> logical pixels.</summary>
    float Advance(char c, string? font, float size, bool bold);
}
