using Platform.Engine;

namespace Platform.UI;

/// <summary>The fonts text fields draw with, by name, and which of them are drawn bold. Main thread only.</summary>
public static class ToolkitFontManager
{
    private static readonly Dictionary<string, EngineObject?> s_fonts = new(StringComparer.Ordinal);
    private static readonly HashSet<string> s_bold = new(StringComparer.Ordinal);

    /// <summary>Registers (or replaces) the font <paramref name="name"/>; the asset may be none when the backend finds the font itself.</summary>
    public static void RegisterFont(string name, EngineObject? font = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        s_fonts[name] = font;
    }

    /// <summary>Text fields in the font <paramref name="name"/> are drawn bold.</summary>
    public static void RegisterBoldFont(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        s_bold.Add(name);
    }

    public static bool IsBold(string? name) => name is not null && s_bold.Contains(name);

    public static bool TryGetFont(string name, out EngineObject? font) => s_fonts.TryGetValue(name, out font);

    /// <summary>Forgets every font and bold mark. Safe to repeat.</summary>
    public static void Clear()
    {
        s_fonts.Clear();
        s_bold.Clear();
    }
}
