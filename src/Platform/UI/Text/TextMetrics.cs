namespace Platform.UI;

/// <summary>
/// The text measurer in use. Without a backend, advances are a fixed share of the size: 0.55 for narrow scripts,
/// 1 for wide ones (CJK, full-width forms), 0.28 for a space, +5 % bold.
/// </summary>
public static class TextMetrics
{
    private sealed class Fixed : ITextMeasurer
    {
        public float Advance(char c, string? font, float size, bool bold)
        {
            var share = c == ' ' ? 0.28f : IsWide(c) ? 1f : 0.55f;
            return size * share * (bold ? 1.05f : 1f);
        }
    }

    /// <summary>The measurer of text layout; set by the drawing backend.</summary>
    public static ITextMeasurer Measurer { get; set; } = new Fixed();

    /// <summary>Line height as a share of the font size.</summary>
    public const float LineSpacing = 1.25f;

    public static bool IsWide(char c) => c >= 0x1100 && (c <= 0x115F || (c >= 0x2E80 && c <= 0xA4CF) || (c >= 0xAC00 && c <= 0xD7A3) || (c >= 0xF900 && c <= 0xFAFF) || (c >= 0xFF00 && c <= 0xFF60) || (c >= 0xFFE0 && c <= 0xFFE6));

    internal static void Reset() => Measurer = new Fixed();
}
