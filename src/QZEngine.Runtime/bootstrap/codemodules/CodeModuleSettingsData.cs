using System.Text.Json;
using Platform.Engine;

namespace QZGame.Runtime.App.HotUpdate;

/// <summary>
/// The settings asset that lists the game code modules. In the bundles it is a text asset holding the JSON
/// object {"HotUpdateAssemblies": [...], "AOTAssemblies": [...]}; <see cref="FromJson"/> reads that form.
/// </summary>
public sealed class CodeModuleSettingsData : DataAsset
{
#pragma warning disable CA1051 // The settings object's fields are its stored form.
    /// <summary>The game code modules by name, in load order.</summary>
    public string[] HotUpdateAssemblies = [];

    /// <summary>The ahead-of-time modules whose metadata is supplied (not read by the loader).</summary>
    public string[] AOTAssemblies = [];
#pragma warning restore CA1051

    public CodeModuleSettingsData() => Name = nameof(CodeModuleSettingsData);

    /// <summary>The settings of the JSON form, or none when the text is not that form (a missing list is empty).</summary>
    public static CodeModuleSettingsData? FromJson(string json)
    {
        ArgumentNullException.ThrowIfNull(json);
        try
        {
            using var document = JsonDocument.Parse(json);
            if (document.RootElement.ValueKind != JsonValueKind.Object) return null;
            var hotUpdate = Names(document.RootElement, nameof(HotUpdateAssemblies));
            var aot = Names(document.RootElement, nameof(AOTAssemblies));
            if (hotUpdate is null || aot is null) return null;
            return new CodeModuleSettingsData { HotUpdateAssemblies = hotUpdate, AOTAssemblies = aot };
        }
        catch (JsonException)
        {
            return null;
        }
    }

    /// <summary>The JSON form of these settings.</summary>
    public string ToJson()
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            WriteNames(writer, nameof(HotUpdateAssemblies), HotUpdateAssemblies);
            WriteNames(writer, nameof(AOTAssemblies), AOTAssemblies);
            writer.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(buffer.ToArray());
    }

    // The texts of the array property; empty when absent, none when it is not an array of texts.
    private static string[]? Names(JsonElement root, string property)
    {
        if (!root.TryGetProperty(property, out var array)) return [];
        if (array.ValueKind != JsonValueKind.Array) return null;
        var names = new string[array.GetArrayLength()];
        var i = 0;
        foreach (var item in array.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.String) return null;
            names[i++] = item.GetString()!;
        }
        return names;
    }

    private static void WriteNames(Utf8JsonWriter writer, string property, string[]? names)
    {
        writer.WriteStartArray(property);
        foreach (var name in names ?? []) writer.WriteStringValue(name);
        writer.WriteEndArray();
    }
}
