using System.Globalization;
using System.Text.Json;
using Platform.Engine;
using Platform.Bundles;
using QZEngine.Runtime.Utils;
using QZEngine.Runtime.Utils.Common;
using EngineDebug = Platform.Engine.Debug;

namespace QZEngine.Runtime.Bundles.Data;

/// <summary>
/// Reader of the packing-rule files: from the rule bundles when bundles are used, else from the project files.
/// Main thread only; the rule list is read once until <see cref="BundleDataConfig.Reset"/>.
/// </summary>
public static class BundleDataItemInfo
{
    public const string ConfPath = "Assets/BundleResources/ConfBundle/bundle.txt";
    public const string ConfResPath = "Assets/BundleResources/ConfBundleRes/bundleRes.txt";

    /// <summary>
    /// Loads a bundle file of the bundles folder by name (document copy first, at its disguise offset); installed
    /// by the bundle service at game start. The flag is not used.
    /// </summary>
    public static Func<string, bool, AssetBundle?>? LoadBundle;

    /// <summary>The sorted list of every rule read; null until read.</summary>
    public static List<ResItem>? BundleItems;

    private static readonly JsonDocumentOptions s_jsonOptions = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
    };

    /// <summary>One packing rule as read from its file.</summary>
    public sealed class ResItem
    {
        public string Dir = string.Empty;
        public int Strategy;
        public int CompressionType;
        public int AddressingStrategy;
        public bool HashPath;
        public string NameStrip = string.Empty;
        public string Ignore = string.Empty;
        public int Priority;

        public override string ToString() => "ResItem(" + Dir + ", " + Strategy.ToString(CultureInfo.InvariantCulture) + ")";
    }

    /// <summary>The sorted rule list, read on first use.</summary>
    public static List<ResItem> GetConf()
    {
        if (BundleItems != null) return BundleItems;
        var items = new List<ResItem>();
        if (GlobalUtils.SimulateBundle)
        {
            if (LoadBundle == null)
            {
                // Reading without the hook would cache an empty rule set for the life of the process.
                throw new InvalidOperationException("packing-rule hook not installed: BundleDataItemInfo.LoadBundle must be set before the first bundle name lookup");
            }

            AppendText(items, LoadConf("ConfBundle", "ConfBundle/bundle"));
            AppendText(items, LoadConf("ConfBundleRes", "ConfBundleRes/bundleRes"));
        }
        else
        {
            AppendText(items, ReadProjectFile(ConfPath));
            AppendText(items, ReadProjectFile(ConfResPath));
        }

        items.Sort(ResItemSort);
        BundleItems = items;
        return items;
    }

    /// <summary>The sorted rules of one rule file on disk; empty when the file is missing or empty.</summary>
    public static List<ResItem> GetConfByPath(string confPath)
    {
        var items = new List<ResItem>();
        AppendText(items, ReadProjectFile(confPath));
        items.Sort(ResItemSort);
        return items;
    }

    /// <summary>The rule text held by the rule bundle of <paramref name="dir"/>; "" when the bundle or asset is missing.</summary>
    public static string LoadConf(string dir, string assetName)
    {
        var bundleName = BundleDataUtil.GetMD5Path(dir.ToLowerInvariant() + BundleDataConfig.DirMark);
        var bundle = LoadBundle?.Invoke(bundleName, false);
        if (bundle == null)
        {
            EngineDebug.LogError("Conf Load Failed!");
            return string.Empty;
        }

        try
        {
            var asset = bundle.LoadAsset<TextAsset>(assetName.ToLowerInvariant());
            return asset == null ? string.Empty : asset.Text;
        }
        finally
        {
            bundle.Unload(true);
        }
    }

    /// <summary>
    /// Parses a rule file; blank or unparsable text (a lone surrogate, raw or escaped, included), or a root that
    /// is not an array, gives an empty list.
    /// </summary>
    /// <exception cref="PackingRuleFormatException">A value does not parse as its key's type.</exception>
    public static List<ResItem> DeserializeResItems(string? json)
    {
        var items = new List<ResItem>();
        if (string.IsNullOrWhiteSpace(json)) return items;
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, s_jsonOptions);
        }
        catch (Exception e) when (e is JsonException or ArgumentException or InvalidOperationException)
        {
            // Not JSON, or a lone surrogate that cannot become UTF-8.
            LogUnreadable("text", e.Message);
            return items;
        }

        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Array) return items;
            var index = 0;
            try
            {
                foreach (var element in doc.RootElement.EnumerateArray())
                {
                    if (element.ValueKind == JsonValueKind.Object) items.Add(ReadResItem(element, index));
                    index++;
                }
            }
            catch (InvalidOperationException e)
            {
                // A value escapes a lone surrogate ("\ud800"): the text is not a rule file.
                LogUnreadable("text", e.Message);
                return new List<ResItem>();
            }
        }

        return items;
    }

    /// <summary>The same as <see cref="DeserializeResItems"/>.</summary>
    public static List<ResItem> DeserializeResItemsRuntime(string? json) => DeserializeResItems(json);

    /// <summary>
    /// Reads one rule object. Every value goes through its text form; a JSON null counts as absent.
    /// </summary>
    /// <exception cref="PackingRuleFormatException">A value does not parse as its key's type.</exception>
    public static ResItem ReadResItem(JsonElement rule, int ruleIndex)
    {
        var item = new ResItem
        {
            Strategy = (int)BundlePackStrategy.Dir,
            CompressionType = 2,
            AddressingStrategy = (int)BundleAssetAddressingStrategy.AssetPath,
            HashPath = true,
        };
        if (ValueText(rule, "Dir") is { } dir) item.Dir = dir;
        item.Strategy = ReadInt(rule, "Strategy", item.Strategy, ruleIndex, item.Dir);
        item.CompressionType = ReadInt(rule, "CompressionType", item.CompressionType, ruleIndex, item.Dir);
        item.AddressingStrategy = ReadInt(rule, "AddressingStrategy", item.AddressingStrategy, ruleIndex, item.Dir);
        if (ValueText(rule, "HashPath") is { } hash)
        {
            if (!bool.TryParse(hash.Trim(), out item.HashPath))
                throw new PackingRuleFormatException(ruleIndex, item.Dir, "HashPath", "has the value \"" + hash + "\", which is neither true nor false");
        }

        if (ValueText(rule, "NameStrip") is { } strip) item.NameStrip = strip;
        if (ValueText(rule, "Ignore") is { } ignore) item.Ignore = ignore;
        item.Priority = ReadInt(rule, "Priority", item.Priority, ruleIndex, item.Dir);
        return item;
    }

    /// <summary>Adds rules to the rule list as read.</summary>
    public static void AppendResItems(List<ResItem> list)
    {
        BundleItems ??= new List<ResItem>();
        BundleItems.AddRange(list);
    }

    /// <summary>Longer "Dir" first (as written); equal lengths in descending ordinal order.</summary>
    public static int ResItemSort(ResItem a, ResItem b)
    {
        var byLength = b.Dir.Length.CompareTo(a.Dir.Length);
        return byLength != 0 ? byLength : string.CompareOrdinal(b.Dir, a.Dir);
    }

    private static void AppendText(List<ResItem> items, string text)
    {
        if (text.Length == 0) return;
        items.AddRange(DeserializeResItems(text));
    }

    private static string ReadProjectFile(string path)
    {
        var root = EngineIOUtils.ProjectRoot;
        var full = root.Length == 0 ? path : Path.Combine(root, path);
        if (!File.Exists(full)) return string.Empty;
        try
        {
            return File.ReadAllText(full);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            LogUnreadable(path, e.Message);
            return string.Empty;
        }
    }

    // An unreadable rule file counts as empty; the reason goes to the "Bundle" logger (the console without a container).
    private static void LogUnreadable(string what, string reason)
    {
        var logger = Services.QZServices.Get<Meta.IQZLogger>(LoggerKeys.Bundle);
        if (logger is not null) logger.Error("Packing rules {0} unreadable, no rules used from it: {1}", what, reason);
        else EngineDebug.LogError("Packing rules " + what + " unreadable, no rules used from it: " + reason);
    }

    private static int ReadInt(JsonElement rule, string key, int fallback, int ruleIndex, string dir)
    {
        var text = ValueText(rule, key);
        if (text == null) return fallback;
        if (int.TryParse(text.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var value)) return value;
        throw new PackingRuleFormatException(ruleIndex, dir, key, "has the value \"" + text + "\", which is not a 32-bit whole number");
    }

    private static string? ValueText(JsonElement rule, string key)
    {
        if (!rule.TryGetProperty(key, out var value)) return null;
        return value.ValueKind switch
        {
            JsonValueKind.Null or JsonValueKind.Undefined => null,
            JsonValueKind.String => value.GetString() ?? string.Empty,
            JsonValueKind.True => "True",
            JsonValueKind.False => "False",
            _ => value.GetRawText(),
        };
    }
}
