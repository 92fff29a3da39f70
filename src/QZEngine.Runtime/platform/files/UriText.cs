/*
 * Walks the text once, copying allowed characters and writing every other one as %XX per UTF-8
 * byte. The builder appears only at the first escape, so text needing none comes back as the same
 * string.
 */
using System.Text;

namespace QZEngine.Runtime.Utils.IO;

/// <summary>Percent-escapes the characters a URI may not hold, leaving reserved and unreserved ones and "%" alone.</summary>
internal static class UriText
{
    private const string Allowed = "-._~:/?#[]@!$&'()*+,;=%";

    public static string Escape(string text)
    {
        StringBuilder? builder = null;
        Span<byte> utf8 = stackalloc byte[4];
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (char.IsAsciiLetterOrDigit(c) || Allowed.Contains(c))
            {
                builder?.Append(c);
                continue;
            }
            builder ??= new StringBuilder(text.Length + 16).Append(text, 0, i);
            // A surrogate pair is encoded as one character of four bytes, and i++ skips its low
            // half; é gives %C3%A9.
            var length = char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])
                ? Encoding.UTF8.GetBytes(text.AsSpan(i++, 2), utf8)
                : Encoding.UTF8.GetBytes(text.AsSpan(i, 1), utf8);
            for (var k = 0; k < length; k++) builder.Append('%').Append(((int)utf8[k]).ToString("X2", System.Globalization.CultureInfo.InvariantCulture));
        }
        return builder?.ToString() ?? text;
    }
}
