/*
 * Lays text out greedily in one pass, asking TextMetrics.Measurer for each character's advance and
 * closing a line when the next character would overflow it. The run index only moves forward, so
 * runs must be sorted by start, as RichTextMarkup.Parse produces them. Lines are slices of the
 * given text, stacked by adding up their heights.
 */
namespace Platform.UI;

/// <summary>
/// Breaks a text into lines no wider than a width (at spaces when a word fits, else between characters; a line feed
/// always breaks), measuring each character in the style of its run. Main thread only.
/// </summary>
public static class TextLayout
{
    /// <summary>Lays out <paramref name="text"/> into <paramref name="lines"/> (cleared first); answers the text's height.</summary>
    public static float Layout(ReadOnlySpan<char> text, List<TextRun>? runs, string? font, float size, bool bold, float maxWidth, List<TextLine> lines)
    {
        lines.Clear();
        var measurer = TextMetrics.Measurer;
        var y = 0f;
        var lineStart = 0;
        var lineWidth = 0f;
        var lineHeight = size * TextMetrics.LineSpacing;
        var lastSpace = -1;
        var widthAtSpace = 0f;
        var run = 0;
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            while (runs is not null && run < runs.Count - 1 && i >= runs[run].Start + runs[run].Length) run++;
            // Text before the first run gets the default run, which means the field's own style.
            var r = runs is not null && run < runs.Count && i >= runs[run].Start ? runs[run] : default;
            var charSize = r.Size ?? size;
            var advance = r.ImageUrl is not null ? (r.ImageWidth > 0 ? r.ImageWidth : size) : measurer.Advance(c, font, charSize, bold || r.Bold);
            var height = r.ImageUrl is not null ? Math.Max(r.ImageHeight > 0 ? r.ImageHeight : size, size) * TextMetrics.LineSpacing : charSize * TextMetrics.LineSpacing;
            if (c == '\n')
            {
                // The line feed belongs to neither line, and its own height is not counted.
                lines.Add(new TextLine(lineStart, i - lineStart, y, lineWidth, lineHeight));
                y += lineHeight;
                lineStart = i + 1;
                lineWidth = 0;
                lineHeight = size * TextMetrics.LineSpacing;
                lastSpace = -1;
                continue;
            }
            // A width of 0 or less turns wrapping off. Requiring i > lineStart keeps at least one
            // character on a line, however narrow the width.
            if (maxWidth > 0 && lineWidth + advance > maxWidth && i > lineStart)
            {
                int breakAt;
                float kept;
                if (lastSpace > lineStart)
                {
                    // The space stays in the slice but not in the kept width. With the fixed
                    // measurer at size 10 and width 20, "aa bb" breaks at 3, keeps 11 and carries
                    // 19.3 - 11 - 2.8 = 5.5 for the first b.
                    breakAt = lastSpace + 1;
                    kept = widthAtSpace;
                }
                else
                {
                    breakAt = i;
                    kept = lineWidth;
                }
                lines.Add(new TextLine(lineStart, breakAt - lineStart, y, kept, lineHeight));
                y += lineHeight;
                lineWidth -= breakAt == i ? lineWidth : widthAtSpace + measurer.Advance(' ', font, size, bold);
                if (lineWidth < 0) lineWidth = 0;
                lineStart = breakAt;
                lineHeight = size * TextMetrics.LineSpacing;
                lastSpace = -1;
            }
            if (c == ' ')
            {
                lastSpace = i;
                // Taken before the space's advance is added, so it is the width without the space.
                widthAtSpace = lineWidth;
            }
            lineWidth += advance;
            if (height > lineHeight) lineHeight = height;
        }
        // Added even for empty text, which gives one line of zero width and normal height.
        lines.Add(new TextLine(lineStart, text.Length - lineStart, y, lineWidth, lineHeight));
        return y + lineHeight;
    }
}
