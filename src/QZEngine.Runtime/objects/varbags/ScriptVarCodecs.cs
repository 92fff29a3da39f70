using System.Reflection;
using Platform.Engine;

namespace QZEngine.Runtime.Behaviour.Data;

/// <summary>
/// The per-type codecs of the script-variable bags, keyed by the game's type keys. The map starts empty; game
/// code registers every codec it needs. A plain static map: frame-loop thread only.
/// </summary>
public static class ScriptVarCodecs
{
#pragma warning disable IDE1006 // Names kept as the runtime's contract with game code spells them.
    /// <summary>One type key's codec: text to value, value to text, the editor's field drawer and the runtime type.</summary>
    public sealed record Func(
        string key,
        Func<string, object?> deser,
        Func<object?, string> ser,
        Func<Rect, string, string>? gui,
        Type type);
#pragma warning restore IDE1006

    /// <summary>The registered codecs by type key.</summary>
    public static readonly Dictionary<string, Func> FuncMap = new(StringComparer.Ordinal);

    /// <summary>Adds a codec; a key registered twice throws as <see cref="Dictionary{TKey,TValue}.Add"/> does.</summary>
    public static void Register(string key, Type type, Func<string, object?> deser, Func<object?, string> ser, Func<Rect, string, string>? gui)
        => FuncMap.Add(key, new Func(key, deser, ser, gui, type));

    /// <summary>The codec's value for the text; without a codec none for an empty text and the text itself otherwise.</summary>
    public static object? Deserialize(string? value, string type)
    {
        if (FuncMap.TryGetValue(type, out var func)) return func.deser(value ?? string.Empty);
        return string.IsNullOrEmpty(value) ? null : value;
    }

    /// <summary>The codec's text for the value; without a codec the value's own text, empty for none.</summary>
    public static string Serialize(object? value, string type)
    {
        if (FuncMap.TryGetValue(type, out var func)) return func.ser(value);
        return value is IFormattable formattable
            ? formattable.ToString(null, System.Globalization.CultureInfo.InvariantCulture)
            : value?.ToString() ?? string.Empty;
    }

    /// <summary>
    /// The codec's runtime type; without a codec a type of that full name among the assemblies already loaded, or
    /// none. Type keys come from bundle data, so no assembly is ever loaded because of one: a name that
    /// names an assembly (anything with a comma, also inside generic arguments) finds nothing.
    /// </summary>
    public static Type? GetType(string type)
    {
        if (FuncMap.TryGetValue(type, out var func)) return func.type;
        if (string.IsNullOrEmpty(type) || type.Contains(',')) return null;
        foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
        {
            var found = FindIn(assembly, type);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>The codec's editor field, or else the engine's text field over the rectangle.</summary>
    public static string GUIField(Rect rect, string valueStr, string type)
    {
        if (FuncMap.TryGetValue(type, out var func) && func.gui is not null) return func.gui(rect, valueStr);
        return GUI.TextField(rect, valueStr);
    }

    /// <summary>Forgets every codec. For tests.</summary>
    internal static void ResetForTests() => FuncMap.Clear();

    private static Type? FindIn(Assembly assembly, string name)
    {
        try
        {
            return assembly.GetType(name, throwOnError: false, ignoreCase: false);
        }
        catch (ArgumentException)
        {
            // A malformed name (a stray bracket, an empty generic argument) names no loaded type.
            return null;
        }
    }
}
