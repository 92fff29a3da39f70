using System.Text.Json;
using System.Text.Json.Nodes;

namespace QZEngine.Runtime.SDK;

/// <summary>
/// The copy of a native result that may be logged: the values of keys whose lower-cased name contains
/// "token", "password", "pwd", "secret", "session" or "auth", at any depth, and of a "code" key inside "data"
/// (an e-mail verification code), are replaced by "***". The result's own "code" stays. Subscribers and the
/// player data get the unredacted text; only log lines use this copy.
/// </summary>
public static class SdkRedaction
{
    public const string Mask = "***";

    private static readonly string[] s_secretParts = ["token", "password", "pwd", "secret", "session", "auth"];

    /// <summary>The redacted JSON text; a text that is not JSON becomes a placeholder with its length only.</summary>
    public static string Redact(string? json)
    {
        if (json is null) return string.Empty;
        JsonNode? root;
        try
        {
            root = JsonNode.Parse(json);
        }
        catch (JsonException)
        {
            return "<not JSON, " + json.Length + " characters>";
        }
        if (root is null) return json;
        Walk(root, false);
        return root.ToJsonString();
    }

    /// <summary>Whether a key's value is masked; <paramref name="insideData"/> says the key belongs to a "data" object.</summary>
    public static bool IsSecretKey(string key, bool insideData)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (insideData && string.Equals(key, "code", StringComparison.OrdinalIgnoreCase)) return true;
        foreach (var part in s_secretParts)
            if (key.Contains(part, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }

    private static void Walk(JsonNode node, bool insideData)
    {
        switch (node)
        {
            case JsonObject obj:
                List<string>? secrets = null;
                foreach (var (key, value) in obj)
                {
                    if (IsSecretKey(key, insideData))
                    {
                        (secrets ??= new List<string>()).Add(key);
                        continue;
                    }
                    if (value is not null) Walk(value, insideData || key == "data");
                }
                if (secrets is not null)
                    foreach (var key in secrets) obj[key] = Mask;
                break;
            case JsonArray array:
                foreach (var item in array)
                    if (item is not null) Walk(item, insideData);
                break;
        }
    }
}
