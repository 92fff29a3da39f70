using System.Net;
using System.Text;

namespace Platform.Web;

/// <summary>An URL-encoded form ("application/x-www-form-urlencoded"); fields keep the order they were added in.</summary>
public sealed class WebForm
{
    /// <summary>The content type of the encoded form.</summary>
    public const string FormContentType = "application/x-www-form-urlencoded";

    private readonly List<KeyValuePair<string, string>> _fields = new();

    /// <summary>The fields in the order they were added.</summary>
    public IReadOnlyList<KeyValuePair<string, string>> Fields => _fields;

    /// <summary>Adds one field; name and value are escaped by the form encoder when the form is encoded.</summary>
    public void AddField(string name, string value)
    {
        ArgumentNullException.ThrowIfNull(name);
        _fields.Add(new KeyValuePair<string, string>(name, value ?? string.Empty));
    }

    /// <summary>The encoded body: escaped name "=" escaped value, joined by "&amp;".</summary>
    public byte[] Encode()
    {
        var text = new StringBuilder();
        for (var i = 0; i < _fields.Count; i++)
        {
            if (i > 0) text.Append('&');
            text.Append(WebUtility.UrlEncode(_fields[i].Key)).Append('=').Append(WebUtility.UrlEncode(_fields[i].Value));
        }
        return Encoding.UTF8.GetBytes(text.ToString());
    }
}
