using System.Text.Json;
using Platform.Engine;
using QZEngine.Runtime.Meta;
using QZEngine.Runtime.Services;

namespace QZEngine.Runtime.UI;

/// <summary>
/// The settings asset "UIWrapper/Asset/ExiteGameObject": the list of template-object paths that exist, each
/// "UIWrapper/GameObject/{package}/{item}". Stored as a JSON text asset {"uiAssets": ["...", ...]}; a missing or
/// unreadable asset gives an empty list. Loaded once and kept for the process. Main thread only.
/// </summary>
public sealed class ExiteGameObject
{
    public const string AssetPath = "UIWrapper/Asset/ExiteGameObject";

    private const int MaxEntries = 65536;

    private static ExiteGameObject? s_instance;

    private List<string>? _uiAssets;

    public static ExiteGameObject Instance => s_instance ??= Load();

    /// <summary>The path list, made empty on first use.</summary>
    public List<string> UIAssets => _uiAssets ??= new List<string>();

    public void Clear() => _uiAssets = new List<string>();

    /// <summary>Whether the list holds <paramref name="path"/> (ordinal, case-sensitive).</summary>
    public bool HasAsset(string path)
    {
        var list = UIAssets;
        for (var i = 0; i < list.Count; i++)
            if (string.Equals(list[i], path, StringComparison.Ordinal)) return true;
        return false;
    }

    /// <summary>Reads the list from JSON; a malformed document gives none.</summary>
    public static ExiteGameObject? FromJson(ReadOnlySpan<byte> utf8)
    {
        try
        {
            using var document = JsonDocument.Parse(utf8.ToArray(), new JsonDocumentOptions { MaxDepth = 4 });
            if (!document.RootElement.TryGetProperty("uiAssets", out var list) || list.ValueKind != JsonValueKind.Array) return null;
            var result = new ExiteGameObject();
            foreach (var entry in list.EnumerateArray())
            {
                if (entry.ValueKind != JsonValueKind.String || result.UIAssets.Count == MaxEntries) return null;
                result.UIAssets.Add(entry.GetString()!);
            }
            return result;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    private static ExiteGameObject Load()
    {
        var loader = QZServices.GetRequired<IToolkitUIService>().AssetLoader;
        var asset = loader.GetAsset<TextAsset>(AssetPath, Priority.Normal);
        return (asset is null ? null : FromJson(asset.Bytes)) ?? new ExiteGameObject();
    }

    /// <summary>Forgets the loaded instance; for tests.</summary>
    internal static void ResetForTests() => s_instance = null;
}
