using System.Globalization;

namespace QZEngine.Runtime.Utils.Serialization.Json;

/// <summary>
/// Typed views of a JSON text. A missing, blank or malformed text, or a root of the wrong kind, gives a new
/// empty container, never an exception. Values become texts as: a text unchanged, an integer in decimal, a
/// double in its shortest round-trip text, a boolean "True" or "False", a nested object or array its compact
/// JSON. Null members are left out of the maps. Safe on any thread; every result belongs to the caller.
/// </summary>
public static class MiniJSONEx
{
    /// <summary>Member name to value text, in document order; needs an object root.</summary>
    public static Dictionary<string, string> DeserializeToDictSS(string? json)
    {
        var result = new Dictionary<string, string>(StringComparer.Ordinal);
        if (JsonDictionaryReader.Parse(json) is not Dictionary<string, object?> root) return result;
        foreach (var (name, value) in root)
        {
            if (value is not null) result[name] = TextOf(value);
        }
        return result;
    }

    /// <summary>Value text to member name; needs an object root. Two members with the same value text fail with <see cref="ArgumentException"/>.</summary>
    public static Dictionary<string, string> DeserializeToReverseDictSS(string? json)
    {
        var result = new Dictionary<string, string>(StringComparer.Ordinal);
        if (JsonDictionaryReader.Parse(json) is not Dictionary<string, object?> root) return result;
        foreach (var (name, value) in root)
        {
            if (value is not null) result.Add(TextOf(value), name);
        }
        return result;
    }

    /// <summary>One name-to-text map per element that is an object; needs an array root; other elements are skipped.</summary>
    public static List<Dictionary<string, string>> DeserializeToListDictSS(string? json)
    {
        var result = new List<Dictionary<string, string>>();
        if (JsonDictionaryReader.Parse(json) is not List<object?> root) return result;
        foreach (var element in root)
        {
            if (element is not Dictionary<string, object?> item) continue;
            var map = new Dictionary<string, string>(item.Count, StringComparer.Ordinal);
            foreach (var (name, value) in item)
            {
                if (value is not null) map[name] = TextOf(value);
            }
            result.Add(map);
        }
        return result;
    }

    /// <summary>Member name to its value when that is an object (as a name-to-value map), else to null; needs an object root.</summary>
    public static Dictionary<string, Dictionary<string, object?>?> DeserializeToDictSD(string? json)
    {
        var result = new Dictionary<string, Dictionary<string, object?>?>(StringComparer.Ordinal);
        if (JsonDictionaryReader.Parse(json) is not Dictionary<string, object?> root) return result;
        foreach (var (name, value) in root) result[name] = value as Dictionary<string, object?>;
        return result;
    }

    /// <summary>The reader's own list of values (maps, lists, texts, integers, doubles, booleans, nulls); needs an array root.</summary>
    public static List<object?> DeserializeToList(string? json) =>
        JsonDictionaryReader.Parse(json) as List<object?> ?? new List<object?>();

    /// <summary>The elements' texts in order, a null element as a null entry; needs an array root.</summary>
    public static List<string?> DeserializeToListS(string? json)
    {
        if (JsonDictionaryReader.Parse(json) is not List<object?> root) return new List<string?>();
        var result = new List<string?>(root.Count);
        foreach (var element in root) result.Add(element is null ? null : TextOf(element));
        return result;
    }

    /// <summary>The text form of a value given by the reader.</summary>
    public static string TextOf(object value) => value switch
    {
        string text => text,
        long integer => integer.ToString(CultureInfo.InvariantCulture),
        double number => number.ToString("R", CultureInfo.InvariantCulture),
        bool flag => flag ? "True" : "False",
        _ => JsonDictionaryReader.ToJson(value),
    };
}
