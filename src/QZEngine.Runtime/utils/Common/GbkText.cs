using System.Text;

namespace QZEngine.Runtime.Utils.Common;

/// <summary>
/// The GBK code page (936) through the runtime's code-pages provider, registered on first use. Each UTF-16 unit
/// GBK lacks encodes as "?" (one byte; an emoji's surrogate pair gives two) and undecodable bytes decode as "?",
/// the code page's own replacement rules.
/// Safe on any thread.
/// </summary>
public static class GbkText
{
    /// <summary>The code page number of GBK.</summary>
    public const int CodePage = 936;

    private static readonly Lazy<Encoding> s_encoding = new(Load, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>The GBK encoding; fails with <see cref="NotSupportedException"/> when the code page is unavailable.</summary>
    public static Encoding Encoding => s_encoding.Value;

    /// <summary>Number of GBK bytes of <paramref name="text"/>: 2 per Chinese character, 1 per ASCII character.</summary>
    public static int GetByteCount(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        return text.Length == 0 ? 0 : Encoding.GetByteCount(text);
    }

    /// <summary>
    /// The text encoded in GBK, cut to at most <paramref name="limit"/> bytes (a negative limit counts as 0) and
    /// decoded again; a double-byte character cut in half decodes as the replacement character.
    /// </summary>
    public static string Truncate(string text, int limit)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (text.Length == 0 || limit <= 0) return string.Empty;
        var encoding = Encoding;
        var bytes = encoding.GetBytes(text);
        return encoding.GetString(bytes, 0, System.Math.Min(limit, bytes.Length));
    }

    private static Encoding Load()
    {
        Encoding.RegisterProvider(CodePagesEncodingProvider.Instance);
        return Encoding.GetEncoding(CodePage);
    }
}
