using System.Text;

namespace QZEngine.Runtime.Utils;

/// <summary>
/// The one place that makes URLs and HTTP headers fit for a log line: a URL loses its user-info and its
/// fragment and keeps only the names of its query parameters; a header that carries a credential (by its
/// name: authorization, cookies, tokens, keys, sessions, secrets, passwords, signatures) keeps only its name.
/// Used by the HTTP service, the file downloaders and the local test server. Thread-safe.
/// </summary>
public static class LogRedaction
{
    /// <summary>What stands in a log line for a hidden value.</summary>
    public const string Mask = "<redacted>";

    // Lower-case parts of header names that carry credentials: "Authorization", "WWW-Authenticate",
    // "X-Auth-Token", "X-Api-Key", "Cookie", "Set-Cookie", "X-Session-Id", "X-Amz-Security-Token", ...
    private static readonly string[] s_credentialParts =
    {
        "auth", "cookie", "token", "key", "secret", "session", "password", "passwd", "signature", "credential", "ticket",
    };

    /// <summary>
    /// <paramref name="url"/> without user-info ("user:pass@") and fragment, each query value replaced by
    /// <see cref="Mask"/> (a parameter without "=" is masked whole). Text that is not a URL gets the same
    /// treatment of its "?" and "#" parts. None gives the empty text.
    /// </summary>
    public static string Url(string? url)
    {
        if (string.IsNullOrEmpty(url)) return string.Empty;

        var end = url.IndexOf('#');
        if (end < 0) end = url.Length;
        var query = url.IndexOf('?', 0, end);
        var pathEnd = query < 0 ? end : query;

        var text = new StringBuilder(url.Length);
        var scheme = url.IndexOf("://", 0, pathEnd, StringComparison.Ordinal);
        var authorityStart = scheme < 0 ? 0 : scheme + 3;
        var authorityEnd = url.IndexOf('/', authorityStart, pathEnd - authorityStart);
        if (authorityEnd < 0) authorityEnd = pathEnd;
        var at = scheme < 0 ? -1 : url.LastIndexOf('@', authorityEnd - 1, authorityEnd - authorityStart);
        if (at >= 0)
        {
            text.Append(url, 0, authorityStart).Append(url, at + 1, pathEnd - at - 1);
        }
        else
        {
            text.Append(url, 0, pathEnd);
        }

        if (query >= 0)
        {
            text.Append('?');
            var start = query + 1;
            var first = true;
            while (start <= end)
            {
                var amp = url.IndexOf('&', start, end - start);
                var stop = amp < 0 ? end : amp;
                if (stop > start)
                {
                    if (!first) text.Append('&');
                    first = false;
                    var equals = url.IndexOf('=', start, stop - start);
                    if (equals < 0) text.Append(Mask);
                    else text.Append(url, start, equals - start + 1).Append(Mask);
                }
                if (amp < 0) break;
                start = amp + 1;
            }
        }
        return text.ToString();
    }

    /// <summary>True when a header of this name carries a credential and its value must not be logged.</summary>
    public static bool IsCredentialHeader(string? name)
    {
        if (string.IsNullOrEmpty(name)) return false;
        foreach (var part in s_credentialParts)
        {
            if (name.Contains(part, StringComparison.OrdinalIgnoreCase)) return true;
        }
        return false;
    }

    /// <summary>
    /// "null" for none; otherwise "{", " key=value " for each pair in the dictionary's order, "}", with the
    /// value of every credential header (see <see cref="IsCredentialHeader"/>) replaced by <see cref="Mask"/>.
    /// </summary>
    public static string Headers(IReadOnlyDictionary<string, string>? headers) => FormatHeaders(headers, redact: true);

    /// <summary>The form of <see cref="Headers"/>; with <paramref name="redact"/> false every value is kept.</summary>
    internal static string FormatHeaders(IReadOnlyDictionary<string, string>? headers, bool redact)
    {
        if (headers is null) return "null";
        var text = new StringBuilder("{");
        foreach (var (key, value) in headers)
        {
            text.Append(' ').Append(key).Append('=').Append(redact && IsCredentialHeader(key) ? Mask : value).Append(' ');
        }
        return text.Append('}').ToString();
    }
}
