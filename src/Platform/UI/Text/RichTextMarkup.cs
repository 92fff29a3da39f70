/*
 * Turns markup into plain text plus a list of style and image runs that index into it. Parse scans
 * left to right: TryTag recognises a bracket tag, Style changes the stack of open styles,
 * TryCodePoint feeds the emoji lookup, and an ordinary character is appended as it is. Flush has
 * to run before a style change or an image, because it closes the pending run with the stack as it
 * stands. The runs come out in ascending order without gaps or overlaps.
 */
using System.Globalization;
using System.Text;
using Platform.Rendering;

namespace Platform.UI;

/// <summary>
/// Our rich-text markup: [color=#RRGGBB]..[/color], [size=N]..[/size], [b]..[/b], and [img]URL[/img] for an inline
/// image; tags nest, a tag left open ends at the text's end, a closing tag with nothing open and any other bracket
/// text stay as text, and code points in the emoji table become images. Parsing never throws on any input. Main thread only.
/// </summary>
public static class RichTextMarkup
{
    private enum Kind : byte
    {
        Color,
        Size,
        Bold,
    }

    /// <summary>
    /// Open styles, innermost last. The list is reused between calls, so two Parse calls must not
    /// overlap.
    /// </summary>
    private static readonly List<(Kind Kind, RenderColor Color, float Size)> s_stack = new(8);

    /// <summary>Fills <paramref name="plain"/> with the visible text and <paramref name="runs"/> with its styled runs (both cleared first).</summary>
    public static void Parse(ReadOnlySpan<char> source, StringBuilder plain, List<TextRun> runs, IReadOnlyDictionary<uint, Emoji>? emoji = null)
    {
        plain.Clear();
        runs.Clear();
        var stack = s_stack;
        stack.Clear();
        var runStart = 0;
        var i = 0;
        while (i < source.Length)
        {
            var c = source[i];
            if (c == '[' && TryTag(source, i, out var tagEnd, out var closing, out var name, out var value))
            {
                var handled = true;
                if (name.SequenceEqual("img") && !closing)
                {
                    // The content is taken raw up to the closing tag, or to the end of the text
                    // when there is none, so tags inside it are not parsed.
                    var close = source[tagEnd..].IndexOf("[/img]", StringComparison.Ordinal);
                    var url = close < 0 ? source[tagEnd..] : source[tagEnd..(tagEnd + close)];
                    Flush(plain, runs, stack, ref runStart);
                    AddImage(plain, runs, url.ToString(), 0, 0);
                    // Steps past the placeholder, or the next Flush would cover it a second time.
                    // For a[img]u[/img]b the runs are (0,1), (1,1) with image u, and (2,1).
                    runStart = plain.Length;
                    i = close < 0 ? source.Length : tagEnd + close + 6;
                    continue;
                }
                if (name.SequenceEqual("color")) handled = Style(Kind.Color, closing, value, plain, runs, stack, ref runStart);
                else if (name.SequenceEqual("size")) handled = Style(Kind.Size, closing, value, plain, runs, stack, ref runStart);
                else if (name.SequenceEqual("b")) handled = Style(Kind.Bold, closing, value, plain, runs, stack, ref runStart);
                else handled = false;
                if (handled)
                {
                    i = tagEnd;
                    continue;
                }
            }
            // A rejected tag falls through to here, so its bracket is treated like any other
            // character.
            if (emoji is not null && TryCodePoint(source, i, out var codePoint, out var width) && emoji.TryGetValue(codePoint, out var e))
            {
                Flush(plain, runs, stack, ref runStart);
                AddImage(plain, runs, e.Url, e.Width, e.Height);
                runStart = plain.Length;
                i += width;
                continue;
            }
            plain.Append(c);
            i++;
        }
        Flush(plain, runs, stack, ref runStart);
        stack.Clear();
    }

    /// <summary>
    /// Returns whether the tag is consumed. On false nothing has been flushed or pushed, so Parse
    /// can still keep the bracket as text.
    /// </summary>
    private static bool Style(Kind kind, bool closing, ReadOnlySpan<char> value, StringBuilder plain, List<TextRun> runs, List<(Kind Kind, RenderColor Color, float Size)> stack, ref int runStart)
    {
        if (closing)
        {
            // Searches from the innermost entry and may remove one below the top, so tags may
            // overlap: after [b][size=20]x[/b] only bold ends and size 20 stays in force.
            for (var k = stack.Count - 1; k >= 0; k--)
            {
                if (stack[k].Kind != kind) continue;
                Flush(plain, runs, stack, ref runStart);
                stack.RemoveAt(k);
                return true;
            }
            return true;
        }
        var color = RenderColor.White;
        var size = 0f;
        switch (kind)
        {
            case Kind.Color when !ToolkitColor.TryParse(value, out color):
                return false;
            // The negated range also rejects NaN, which fails both comparisons.
            case Kind.Size when !float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out size) || !(size > 0 && size <= 1000):
                return false;
            case Kind.Bold when !value.IsEmpty:
                return false;
        }
        Flush(plain, runs, stack, ref runStart);
        stack.Add((kind, color, size));
        return true;
    }

    private static void Flush(StringBuilder plain, List<TextRun> runs, List<(Kind Kind, RenderColor Color, float Size)> stack, ref int runStart)
    {
        // Adjacent tags add no text between them and so leave no zero-length run.
        if (plain.Length == runStart) return;
        RenderColor? color = null;
        float? size = null;
        var bold = false;
        // Walks from outermost to innermost, so the last colour and size win, while a single bold
        // entry is enough.
        for (var k = 0; k < stack.Count; k++)
        {
            switch (stack[k].Kind)
            {
                case Kind.Color: color = stack[k].Color; break;
                case Kind.Size: size = stack[k].Size; break;
                case Kind.Bold: bold = true; break;
            }
        }
        runs.Add(new TextRun(runStart, plain.Length - runStart, color, size, bold, null, 0, 0));
        runStart = plain.Length;
    }

    /// <summary>An image takes one object-replacement character in the plain text.</summary>
    private static void AddImage(StringBuilder plain, List<TextRun> runs, string url, float width, float height)
    {
        // Added before the append, so the run starts at the placeholder's own index.
        runs.Add(new TextRun(plain.Length, 1, null, null, false, url, width, height));
        plain.Append('\uFFFC');
    }

    /// <summary>
    /// Splits the tag without judging its name. For [size=20] at 0, close is 8, name is size, value
    /// is 20 and end is 9, just past the bracket.
    /// </summary>
    private static bool TryTag(ReadOnlySpan<char> s, int at, out int end, out bool closing, out ReadOnlySpan<char> name, out ReadOnlySpan<char> value)
    {
        end = 0;
        closing = false;
        name = default;
        value = default;
        var close = s[at..].IndexOf(']');
        // Below 2 means no closing bracket (-1) or an empty pair (1), so body[0] exists after this
        // check.
        if (close < 2 || close > 64) return false;
        var body = s.Slice(at + 1, close - 1);
        if (body[0] == '/')
        {
            closing = true;
            body = body[1..];
        }
        var eq = body.IndexOf('=');
        name = eq < 0 ? body : body[..eq];
        value = eq < 0 ? default : body[(eq + 1)..];
        if (closing && eq >= 0) return false;
        end = at + close + 1;
        // The name is empty for [/] and [=x], which are therefore no tags.
        return name.Length > 0;
    }

    /// <summary>
    /// The width is the number of chars the code point takes: 2 for a surrogate pair, else 1. A
    /// lone surrogate answers false and is never looked up.
    /// </summary>
    private static bool TryCodePoint(ReadOnlySpan<char> s, int at, out uint codePoint, out int width)
    {
        var c = s[at];
        if (char.IsHighSurrogate(c) && at + 1 < s.Length && char.IsLowSurrogate(s[at + 1]))
        {
            codePoint = (uint)char.ConvertToUtf32(c, s[at + 1]);
            width = 2;
            return true;
        }
        codePoint = c;
        width = 1;
        return !char.IsSurrogate(c);
    }
}
