/*
 * Finds font files for a main and a CJK face, then measures and draws text with glyph caches that
 * grow as new characters turn up. The constructor only picks the sources; loading waits for the
 * first Advance or Draw. Both register their characters through Require, which marks the caches
 * dirty when one is new, then call Rebuild, and only then ask FaceFor for a font. That order
 * matters, because a rebuild unloads the old fonts and replaces their handles.
 */
using System.Numerics;
using System.Text;
using Platform.Engine;
using Platform.UI;
using Raylib_cs;
using Font = Raylib_cs.Font;

namespace Platform.Raylib;

/// <summary>
/// The fonts text is drawn with, and the toolkit's text measurer. The default font is the toolkit's default font
/// name ("NotoSans-SemiBold" when none is set) from a font registered with the toolkit's font manager (its bytes), the
/// app's "Fonts" folder or the system's font folders; else the first usual sans font found on the machine; else
/// raylib's own. Glyphs are rendered into a cache at <see cref="BaseSize"/> pixels: Latin and Cyrillic at first, any
/// other character the first time it is measured or drawn (the cache is rebuilt once per frame at most). Characters of
/// the CJK ranges come from a CJK font of the machine when there is one. Bold is drawn twice, one pixel apart.
/// Main thread only, while the window is open.
/// </summary>
internal sealed class RaylibFonts : ITextMeasurer, IDisposable
{
    public const int BaseSize = 48;
    public const string PreferredFont = "NotoSans-SemiBold";

    private static readonly string[] s_fallbackNames = ["NotoSans-Regular", "DejaVuSans", "LiberationSans-Regular", "FreeSans", "Arial"];
    private static readonly string[] s_cjkHints = ["CJK", "Han", "DroidSansFallback", "wqy", "SourceHan"];

    private readonly HashSet<int> _codepoints = new();
    private readonly List<int> _cjkCodepoints = new();
    /// <summary>
    /// Scratch space shared by both faces and reused between loads; only the first count entries
    /// belong to the current load, the rest may be left over from an earlier one.
    /// </summary>
    private int[] _buffer = new int[512];
    private Face _main;
    private Face _cjk;
    /// <summary>
    /// Starts true so that the first Rebuild loads the initial characters.
    /// </summary>
    private bool _dirty = true;
    private bool _disposed;

    public RaylibFonts()
    {
        // The starting set is 95 + 224 + 96 characters plus U+FFFC, 416 in all, which fits the
        // 512-entry buffer without growing it.
        for (var c = 32; c < 127; c++) _codepoints.Add(c);
        for (var c = 160; c < 384; c++) _codepoints.Add(c);
        for (var c = 0x400; c < 0x460; c++) _codepoints.Add(c);
        _codepoints.Add(0xFFFC);
        var name = string.IsNullOrEmpty(ToolkitSettings.DefaultFont) ? PreferredFont : ToolkitSettings.DefaultFont;
        // Stays null when no font is found; Load then returns at once and FaceFor ends at raylib's
        // default font.
        _main.Source = FindFont(name) ?? FindFirst(s_fallbackNames);
        _cjk.Source = FindCjkFont();
    }

    /// <summary>Where the default font came from: a path, "registered:" + a name, or "raylib" for raylib's own font.</summary>
    public string MainSource => _main.Source ?? "raylib";

    public float Advance(char c, string? font, float size, bool bold)
    {
        // U+FFFC takes a square of the font size and needs no glyph; Draw leaves the same gap
        // without drawing anything.
        if (c == '\uFFFC') return size;
        Require(c);
        Rebuild();
        var face = FaceFor(c);
        var glyph = Raylib_cs.Raylib.GetGlyphInfo(face, c);
        // A glyph without an advance of its own falls back to the width of its image.
        var advance = glyph.AdvanceX > 0 ? glyph.AdvanceX : glyph.Image.Width;
        // Scales from the face's own base size, as raylib's default font need not use BaseSize: an
        // advance of 24 at base 48 and size 16 gives 8, or 8.4 in bold.
        return advance * size / face.BaseSize * (bold ? 1.05f : 1f);
    }

    public void Draw(ReadOnlySpan<char> text, float x, float y, float size, bool bold, Color color)
    {
        // The whole text is registered before the single Rebuild, so several new characters cost
        // one reload, and the Advance calls below find nothing new that would swap fonts in the
        // middle of the text.
        for (var i = 0; i < text.Length; i++) Require(text[i]);
        Rebuild();
        var pen = x;
        // Size 48 shifts the second copy by 2; sizes up to 24 shift it by 1.
        var boldOffset = Math.Max(1f, size / 24f);
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            var face = FaceFor(c);
            if (c != ' ' && c != '\uFFFC')
            {
                Raylib_cs.Raylib.DrawTextCodepoint(face, c, new Vector2(pen, y), size, color);
                if (bold) Raylib_cs.Raylib.DrawTextCodepoint(face, c, new Vector2(pen + boldOffset, y), size, color);
            }
            // Uses the measuring method itself, so drawn text is as wide as the sum of its
            // measured advances.
            pen += Advance(c, null, size, bold);
        }
    }

    private Font FaceFor(char c) => IsCjk(c) && _cjk.Loaded ? _cjk.Font : _main.Loaded ? _main.Font : Raylib_cs.Raylib.GetFontDefault();

    private static bool IsCjk(char c) => c >= 0x2E80 && TextMetrics.IsWide(c);

    private void Require(char c)
    {
        // Half of a surrogate pair is not a codepoint, so characters outside the 16-bit range are
        // never added to a cache, nor are control characters.
        if (char.IsSurrogate(c) || c < 32) return;
        // Without a CJK font the character falls through to the main set, matching FaceFor, which
        // then picks the main face for it.
        if (IsCjk(c) && _cjk.Source is not null)
        {
            if (_cjkCodepoints.Contains(c)) return;
            _cjkCodepoints.Add(c);
            _dirty = true;
            return;
        }
        if (_codepoints.Add(c)) _dirty = true;
    }

    private void Rebuild()
    {
        if (!_dirty || _disposed) return;
        // Cleared before loading, so a load that fails is not repeated on every call; the next try
        // comes with the next new character.
        _dirty = false;
        Load(ref _main, _codepoints);
        if (_cjk.Source is not null && _cjkCodepoints.Count > 0) Load(ref _cjk, _cjkCodepoints);
    }

    /// <summary>
    /// Reloads one face with its full character set, not just the additions. The face is passed by
    /// ref because it is a struct, and a copy would lose the new font and flag.
    /// </summary>
    private unsafe void Load(ref Face face, IEnumerable<int> codepoints)
    {
        if (face.Source is null) return;
        var count = 0;
        foreach (var cp in codepoints)
        {
            if (count == _buffer.Length) Array.Resize(ref _buffer, _buffer.Length * 2);
            _buffer[count++] = cp;
        }
        if (face.Loaded) Raylib_cs.Raylib.UnloadFont(face.Font);
        // Reset before the early returns below, so that after a failed load FaceFor does not hand
        // out the font that was just unloaded.
        face.Loaded = false;
        Font loaded;
        if (face.Source.StartsWith("registered:", StringComparison.Ordinal))
        {
            var bytes = RegisteredBytes(face.Source["registered:".Length..]);
            if (bytes is null) return;
            // Raylib reads the file type as a C string, hence the explicit zero at the end.
            var ext = Encoding.ASCII.GetBytes(".ttf\0");
            fixed (byte* e = ext)
            fixed (byte* b = bytes)
            fixed (int* cps = _buffer)
            {
                loaded = Raylib_cs.Raylib.LoadFontFromMemory((sbyte*)e, b, bytes.Length, BaseSize, cps, count);
            }
        }
        else
        {
            loaded = Raylib_cs.Raylib.LoadFontEx(face.Source, BaseSize, _buffer, count);
        }
        if (loaded.GlyphCount <= 0 || loaded.Texture.Id == 0) return;
        Raylib_cs.Raylib.SetTextureFilter(loaded.Texture, TextureFilter.Bilinear);
        face.Font = loaded;
        face.Loaded = true;
    }

    /// <summary>
    /// Gives null both for an unknown name and for a registered asset that is not a TextAsset;
    /// FindFont then goes on to the folders.
    /// </summary>
    private static byte[]? RegisteredBytes(string name)
        => ToolkitFontManager.TryGetFont(name, out var asset) ? asset switch
        {
            TextAsset text => text.Bytes,
            _ => null,
        } : null;

    private static string? FindFont(string name)
    {
        if (RegisteredBytes(name) is not null) return "registered:" + name;
        foreach (var folder in FontFolders())
        {
            foreach (var ext in (ReadOnlySpan<string>)[".ttf", ".otf"])
            {
                var direct = Path.Combine(folder, name + ext);
                if (File.Exists(direct)) return direct;
            }
            // Only reached when the exact file name is not directly in the folder; this looks
            // through subfolders and ignores case. Each folder gets both tries before the next
            // one, so an earlier folder wins.
            var found = Search(folder, f => string.Equals(Path.GetFileNameWithoutExtension(f), name, StringComparison.OrdinalIgnoreCase));
            if (found is not null) return found;
        }
        return null;
    }

    private static string? FindFirst(string[] names)
    {
        foreach (var name in names)
        {
            var found = FindFont(name);
            if (found is not null) return found;
        }
        return null;
    }

    private static string? FindCjkFont()
    {
        foreach (var folder in FontFolders())
        {
            var found = Search(folder, f =>
            {
                var file = Path.GetFileName(f);
                // The order of the hints gives no preference: the first file enumerated that
                // contains one of them is taken.
                foreach (var hint in s_cjkHints)
                    if (file.Contains(hint, StringComparison.OrdinalIgnoreCase)) return true;
                return false;
            });
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>
    /// The order is the search priority, with the app's own folder first. Folders are yielded
    /// lazily, so later ones are not looked up once a font is found, and Search skips those that do
    /// not exist.
    /// </summary>
    private static IEnumerable<string> FontFolders()
    {
        yield return Path.Combine(AppContext.BaseDirectory, "Fonts");
        yield return "/usr/share/fonts";
        yield return "/usr/local/share/fonts";
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (!string.IsNullOrEmpty(home))
        {
            yield return Path.Combine(home, ".fonts");
            yield return Path.Combine(home, ".local", "share", "fonts");
        }
        yield return "/Library/Fonts";
        yield return "/System/Library/Fonts";
        var windows = Environment.GetFolderPath(Environment.SpecialFolder.Fonts);
        if (!string.IsNullOrEmpty(windows)) yield return windows;
    }

    private static string? Search(string folder, Func<string, bool> match)
    {
        if (!Directory.Exists(folder)) return null;
        try
        {
            foreach (var file in Directory.EnumerateFiles(folder, "*.*", new EnumerationOptions { RecurseSubdirectories = true, IgnoreInaccessible = true, MaxRecursionDepth = 6 }))
            {
                var ext = Path.GetExtension(file);
                if (!ext.Equals(".ttf", StringComparison.OrdinalIgnoreCase) && !ext.Equals(".otf", StringComparison.OrdinalIgnoreCase)) continue;
                if (match(file)) return file;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // An unreadable folder counts as having no match, so the callers carry on with the
            // next one.
            return null;
        }
        return null;
    }

    public void Dispose()
    {
        if (_disposed) return;
        // Also stops Rebuild from loading again; later calls fall back to raylib's default font,
        // since both faces are marked unloaded below.
        _disposed = true;
        if (_main.Loaded) Raylib_cs.Raylib.UnloadFont(_main.Font);
        if (_cjk.Loaded) Raylib_cs.Raylib.UnloadFont(_cjk.Font);
        _main.Loaded = _cjk.Loaded = false;
    }

    /// <summary>
    /// Source is chosen once in the constructor, while Font may be used only while Loaded is true.
    /// </summary>
    private struct Face
    {
        public string? Source;
        public Font Font;
        public bool Loaded;
    }
}
