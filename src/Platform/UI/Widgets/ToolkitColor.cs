using System.Globalization;
using Platform.Rendering;

namespace Platform.UI;

/// <summary>Reads the colours of widget properties: "#RRGGBB" or "#RRGGBBAA".</summary>
public static class ToolkitColor
{
    public static bool TryParse(ReadOnlySpan<char> text, out RenderColor color)
    {
        color = RenderColor.White;
        if (text.Length is not (7 or 9) || text[0] != '#') return false;
        if (!uint.TryParse(text[1..], NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var v)) return false;
        color = text.Length == 7
            ? new RenderColor((byte)(v >> 16), (byte)(v >> 8), (byte)v)
            : new RenderColor((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
        return true;
    }

    /// <summary>The colour of <paramref name="key"/> in <paramref name="properties"/>, or <paramref name="fallback"/>.</summary>
    public static RenderColor Read(IReadOnlyDictionary<string, string> properties, string key, RenderColor fallback)
        => properties.TryGetValue(key, out var text) && TryParse(text, out var c) ? c : fallback;
}
