using Platform.Engine;

namespace QZEngine.Runtime.Bundles.Data;

/// <summary>Naming constants, the default rules and the rule array as read. Main thread only.</summary>
public static class BundleDataConfig
{
    /// <summary>Suffix of every bundle name except single-file bundles.</summary>
    public const string DirMark = "@1";

    /// <summary>Suffix of single-file bundle names.</summary>
    public const string FileMark = "@2";

    /// <summary>Bundle directory when a rule gives none.</summary>
    public const string DefaultBundle = "default";

    public const string BaseDir = "Assets/BundleResources";

    public const string BaseDynamicDir = "Assets/BundleResources/DynamicRes";

    /// <summary>The rule of the whole resources root (not used at run time).</summary>
    public static readonly BundleDataSetting Default = new()
    {
        Dir = BaseDir,
        DirWithEnding = BaseDir + "/",
        Strategy = (int)BundlePackStrategy.Dir,
        CompressionType = 2,
        AddressingStrategy = (int)BundleAssetAddressingStrategy.AssetPath,
        UsedPathHash = false,
        Priority = 0,
    };

    /// <summary>The setting of every path that no rule matches.</summary>
    public static readonly BundleDataSetting DefaultBundlePackStrategy = new()
    {
        Dir = string.Empty,
        DirWithEnding = "/",
        Strategy = (int)BundlePackStrategy.Dir,
        CompressionType = 2,
        AddressingStrategy = (int)BundleAssetAddressingStrategy.AssetPath,
        UsedPathHash = false,
        Priority = 0,
    };

    /// <summary>The rule array built from the rule files; kept on a device, rebuilt on every call in the editor.</summary>
    public static BundleDataSetting[]? cachedPacks;

    /// <summary>One setting per rule, in the order of <see cref="BundleDataItemInfo.GetConf"/>.</summary>
    public static BundleDataSetting[] Packs()
    {
        if (cachedPacks != null && !Application.IsEditor) return cachedPacks;
        var packs = CreatePacks(BundleDataItemInfo.GetConf());
        if (!Application.IsEditor) cachedPacks = packs;
        return packs;
    }

    /// <summary>One setting per rule as read, in list order, with every field copied.</summary>
    public static BundleDataSetting[] CreatePacks(List<BundleDataItemInfo.ResItem> items)
    {
        var packs = new BundleDataSetting[items.Count];
        for (var i = 0; i < items.Count; i++)
        {
            var item = items[i];
            packs[i] = new BundleDataSetting
            {
                Dir = item.Dir,
                DirWithEnding = item.Dir + "/",
                Strategy = item.Strategy,
                AddressingStrategy = item.AddressingStrategy,
                CompressionType = item.CompressionType,
                UsedPathHash = item.HashPath,
                SingleNameStrip = item.NameStrip,
                FileIgnore = item.Ignore,
                Priority = item.Priority,
            };
        }

        return packs;
    }

    /// <summary>Forgets the rules read, so that the next use reads the rule files again.</summary>
    public static void Reset()
    {
        cachedPacks = null;
        BundleDataItemInfo.BundleItems = null;
    }
}
