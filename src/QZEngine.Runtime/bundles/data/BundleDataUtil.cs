using System.Collections.Concurrent;
using System.Globalization;

namespace QZEngine.Runtime.Bundles.Data;

/// <summary>
/// Asset path to bundle name, bundle directory and asset address by the packing rules, with caches.
/// Main thread only: the caches take no locks.
/// </summary>
public static class BundleDataUtil
{
#pragma warning disable IDE1006 // Names kept as the runtime's contract with game code spells them.
    private static BundleDataSetting[]? _bundleSettings;
    private static readonly Dictionary<string, string> _bundleNameCache = new(StringComparer.Ordinal);
#pragma warning restore IDE1006
    // Concurrent so that the bundle builder may hash from several threads; reads take no lock.
#pragma warning disable IDE1006 // Names kept as the runtime's contract with game code spells them.
    private static readonly ConcurrentDictionary<string, string> _MD5Cache = new(StringComparer.Ordinal);
#pragma warning restore IDE1006

    /// <summary>The bundle file name of an asset path. <paramref name="nameStrip"/> is not used.</summary>
    public static string GetBundleName(string path, bool nameStrip = false, bool skipMd5 = false, bool cacheName = true)
    {
        _ = nameStrip;
        var lower = path.ToLowerInvariant();
        if (_bundleNameCache.TryGetValue(lower, out var cached)) return cached;
        var name = GetBundlePackStrategy(lower).GetBundleName(lower, skipMd5);
        if (cacheName) _bundleNameCache[lower] = name;
        return name;
    }

    /// <summary>The asset's address inside its bundle.</summary>
    public static string GetAssetName(string path)
    {
        var lower = path.ToLowerInvariant();
        return GetAssetName(GetBundlePackStrategy(lower), lower);
    }

    /// <summary>The address of a lower-cased path under the setting that covers it.</summary>
    public static string GetAssetName(BundleDataSetting setting, string lowerPath)
    {
        if (setting.AddressingStrategy != (int)BundleAssetAddressingStrategy.AssetName) return lowerPath;
        var slash = lowerPath.LastIndexOf('/');
        var file = slash < 0 ? lowerPath : lowerPath.Substring(slash + 1);
        var dot = file.LastIndexOf('.');
        return dot < 0 ? file : file.Substring(0, dot);
    }

    /// <summary>The bundle directory of the path's rule (not lower-cased).</summary>
    public static string GetBundleDir(string path) => GetBundlePackStrategy(path).GetBundleDir(path);

    /// <summary>The first rule whose folder is the path or a parent of it; the default rule when none is.</summary>
    public static BundleDataSetting GetBundlePackStrategy(string relPath) => FindSetting(GetBundleSetting(), relPath);

    /// <summary>The first of <paramref name="settings"/> that covers <paramref name="relPath"/>; the default rule when none does.</summary>
    public static BundleDataSetting FindSetting(BundleDataSetting[] settings, string relPath)
    {
        for (var i = 0; i < settings.Length; i++)
        {
            var setting = settings[i];
            if (relPath.StartsWith(setting.DirWithEnding, StringComparison.Ordinal) || string.Equals(relPath, setting.Dir, StringComparison.Ordinal))
                return setting;
        }

        return BundleDataConfig.DefaultBundlePackStrategy;
    }

    /// <summary>The unsigned decimal wyhash (seed 0) of the text's UTF-16 code units, cached per text.</summary>
    public static string GetMD5Path(string text)
    {
        if (_MD5Cache.TryGetValue(text, out var hash)) return hash;
        hash = global::WyHash.WyHash64.ComputeHash64(text).ToString(CultureInfo.InvariantCulture);
        _MD5Cache.TryAdd(text, hash);
        return hash;
    }

    /// <summary>The first folder component of a relative path.</summary>
    public static string GetFirstDir(string path)
    {
        var trimmed = path.TrimStart('/');
        var lastSlash = path.LastIndexOf('/');
        if (lastSlash <= 0) return trimmed;
        var first = trimmed.IndexOf('/');
        return first < 0 ? trimmed : trimmed.Substring(0, first);
    }

    /// <summary>Drops the run-time settings and empties the name cache (the hash cache stays).</summary>
    public static void Reset()
    {
        _bundleSettings = null;
        _bundleNameCache.Clear();
    }

    private static BundleDataSetting[] GetBundleSetting() => _bundleSettings ??= CreateRuntimeSettings(BundleDataConfig.Packs());

    /// <summary>
    /// The run-time form of rule settings, in their order: folder without the resources root, without leading "/",
    /// lower-cased.
    /// </summary>
    public static BundleDataSetting[] CreateRuntimeSettings(BundleDataSetting[] packs)
    {
        var settings = new BundleDataSetting[packs.Length];
        for (var i = 0; i < packs.Length; i++)
        {
            var pack = packs[i];
            var dir = pack.Dir;
            if (dir.StartsWith(BundleDataConfig.BaseDir, StringComparison.Ordinal)) dir = dir.Substring(BundleDataConfig.BaseDir.Length);
            dir = dir.TrimStart('/').ToLowerInvariant();
            settings[i] = new BundleDataSetting
            {
                Dir = dir,
                DirWithEnding = dir + "/",
                Strategy = pack.Strategy,
                AddressingStrategy = pack.AddressingStrategy,
                UsedPathHash = pack.UsedPathHash,
                SingleNameStrip = pack.SingleNameStrip,
                Priority = pack.Priority,
            };
        }

        return settings;
    }
}
