using System.Text.Json;
using System.Text.Json.Nodes;

namespace QZEngine.Runtime.Audio.MiddlewareExtend;

/// <summary>
/// Reads the fields of the audio configuration's entries: a key that is absent or holds another kind of value
/// reads as no text, 0 or false; a required text that is missing stops the reading with a <see cref="FormatException"/>.
/// </summary>
internal static class AudioConfigJson
{
    public const string FileLabel = "fmod_config";

    public static string? Text(JsonNode? entry, string key) =>
        entry is JsonObject o && o.TryGetPropertyValue(key, out var v) && v is JsonValue value && value.GetValueKind() == JsonValueKind.String ? value.GetValue<string>() : null;

    public static string RequiredText(JsonNode? entry, string key, string where) =>
        Text(entry, key) ?? throw new FormatException(FileLabel + ": " + where + " has no \"" + key + "\" text");

    public static bool Bool(JsonNode? entry, string key) =>
        entry is JsonObject o && o.TryGetPropertyValue(key, out var v) && v is JsonValue value && value.GetValueKind() == JsonValueKind.True;

    public static float Number(JsonNode? entry, string key) =>
        entry is JsonObject o && o.TryGetPropertyValue(key, out var v) && v is JsonValue value && value.GetValueKind() == JsonValueKind.Number && value.TryGetValue<float>(out var f) ? f : 0f;

    public static int Integer(JsonNode? entry, string key) =>
        entry is JsonObject o && o.TryGetPropertyValue(key, out var v) && v is JsonValue value && value.GetValueKind() == JsonValueKind.Number && value.TryGetValue<int>(out var i) ? i : 0;

    /// <summary>The array under <paramref name="key"/>, or none.</summary>
    public static JsonArray? Array(JsonNode? entry, string key) =>
        entry is JsonObject o && o.TryGetPropertyValue(key, out var v) ? v as JsonArray : null;

    /// <summary>The texts of the array under <paramref name="key"/>, in order; other values are skipped.</summary>
    public static List<string> Texts(JsonNode? entry, string key)
    {
        var texts = new List<string>();
        if (Array(entry, key) is not { } array) return texts;
        foreach (var item in array)
        {
            if (item is JsonValue value && value.GetValueKind() == JsonValueKind.String) texts.Add(value.GetValue<string>());
        }

        return texts;
    }
}
