using System.Text.Json;
using Platform.Engine;
using QZEngine.Runtime.Services;

namespace QZGame.Runtime.App.HotUpdate;

/// <summary>
/// Tip ids in the player's language, from the built-in tip table <see cref="LoadingResources.TipTableName"/>: a JSON
/// array of objects, each with "id" and one text member per language code. The table is read at the first
/// <see cref="GetTip"/>. The language is the player preference "__LANGUAGE__" when it holds one of the codes of
/// <see cref="languages"/>, else the code of the system language, else "en". A missing entry or translation shows
/// the id itself. Main thread only.
/// </summary>
#pragma warning disable IDE1006 // member names fixed by the contract
public static class LoadingTip
{
    /// <summary>System language name → tip language code.</summary>
    public static readonly IReadOnlyDictionary<string, string> languages = new Dictionary<string, string>(StringComparer.Ordinal)
    {
        ["Chinese"] = "cn",
        ["ChineseSimplified"] = "cn",
        ["English"] = "en",
        ["ChineseTraditional"] = "cn",
        ["Unknown"] = "en",
    };

    private const string DefaultCode = "en";

    /// <summary>Tip id → (language code → text); none until the first <see cref="GetTip"/>.</summary>
    public static Dictionary<string, Dictionary<string, string>>? tips { get; private set; }

    /// <summary>The text of <paramref name="id"/> in the player's language; "" for an empty id, the id itself when the table lacks it.</summary>
    public static string GetTip(string? id)
    {
        if (string.IsNullOrEmpty(id)) return string.Empty;
        var table = tips ??= LoadTable();
        if (!table.TryGetValue(id, out var entry)) return id;
        return entry.TryGetValue(LanguageCode(), out var text) ? text : id;
    }

    /// <summary>The entries of a JSON array of objects as maps from member name to text (numbers and flags in their JSON form, null as ""); none when <paramref name="content"/> is not a JSON array.</summary>
    public static List<Dictionary<string, string>>? ReadJson(string? content)
    {
        if (string.IsNullOrEmpty(content)) return null;
        try
        {
            using var document = JsonDocument.Parse(content);
            if (document.RootElement.ValueKind != JsonValueKind.Array) return null;
            var entries = new List<Dictionary<string, string>>(document.RootElement.GetArrayLength());
            foreach (var element in document.RootElement.EnumerateArray())
            {
                if (element.ValueKind != JsonValueKind.Object) continue;
                var entry = new Dictionary<string, string>(StringComparer.Ordinal);
                foreach (var member in element.EnumerateObject())
                {
                    entry[member.Name] = member.Value.ValueKind switch
                    {
                        JsonValueKind.String => member.Value.GetString()!,
                        JsonValueKind.Null => string.Empty,
                        _ => member.Value.GetRawText(),
                    };
                }
                entries.Add(entry);
            }
            return entries;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    /// <summary>The tip language code now in force.</summary>
    public static string LanguageCode()
    {
        var device = QZServices.Get<IDeviceService>();
        if (device is null) return DefaultCode;
        var chosen = device.GetPlayerData(IDeviceServiceExt.LanguageKey, string.Empty);
        if (!string.IsNullOrEmpty(chosen) && IsCode(chosen)) return chosen;
        return languages.TryGetValue(device.GetLanguage(), out var code) ? code : DefaultCode;
    }

    private static bool IsCode(string code)
    {
        foreach (var value in languages.Values)
            if (string.Equals(value, code, StringComparison.Ordinal)) return true;
        return false;
    }

    /// <summary>The table filled from the built-in resource; later entries of an id replace earlier ones, entries without "id" are left out.</summary>
    private static Dictionary<string, Dictionary<string, string>> LoadTable()
    {
        var table = new Dictionary<string, Dictionary<string, string>>(StringComparer.Ordinal);
        var asset = Resources.Load<TextAsset>(LoadingResources.TipTableName);
        var entries = asset is null ? null : ReadJson(asset.Text);
        if (entries is null)
        {
            HULoading.Log?.Error("LoadingTip: the tip table \"" + LoadingResources.TipTableName + "\" is missing or not a JSON array");
            return table;
        }
        foreach (var entry in entries)
            if (entry.TryGetValue("id", out var id)) table[id] = entry;
        return table;
    }

    /// <summary>Forgets the table, so the next <see cref="GetTip"/> reads it again; for tests.</summary>
    internal static void ResetForTests() => tips = null;
}
#pragma warning restore IDE1006
