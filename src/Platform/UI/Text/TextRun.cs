using Platform.Rendering;

namespace Platform.UI;

/// <summary>
/// One run of a rich text: a slice of the plain text in one style, or an image (an image markup or an emoji) when
/// <see cref="ImageUrl"/> is set. <see cref="Color"/> and <see cref="Size"/> are null where the field's own apply.
/// </summary>
public readonly record struct TextRun(int Start, int Length, RenderColor? Color, float? Size, bool Bold, string? ImageUrl, float ImageWidth, float ImageHeight);
