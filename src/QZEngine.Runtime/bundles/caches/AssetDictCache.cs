namespace QZEngine.Runtime.UniBundles;

/// <summary>Every per-type asset cache that came into use, in the order of first use: to clear them all and to list every cached asset.</summary>
public static class AssetDictCache
{
    private static readonly List<Action> s_cached = new();
    private static readonly List<Func<IEnumerator<(string BundlePath, string AssetPath, int Count)>>> s_allEnumerator = new();

    /// <summary>The clear actions of the caches.</summary>
    public static IReadOnlyList<Action> Cached => s_cached;

    /// <summary>The factories of the caches' path walks.</summary>
    public static IReadOnlyList<Func<IEnumerator<(string BundlePath, string AssetPath, int Count)>>> AllEnumerator => s_allEnumerator;

    internal static void Register(Action clear, Func<IEnumerator<(string BundlePath, string AssetPath, int Count)>> enumerator)
    {
        if (!s_cached.Contains(clear)) s_cached.Add(clear);
        if (!s_allEnumerator.Contains(enumerator)) s_allEnumerator.Add(enumerator);
    }

    /// <summary>Empties every cache (the records are dropped, not released).</summary>
    public static void ClearAllAssetDict()
    {
        for (var i = 0; i < s_cached.Count; i++) s_cached[i]();
    }

    /// <summary>Every cached asset of every type as (bundle path, asset path, 0); dispose the walk when done.</summary>
    public static CompositeEnumerator<(string BundlePath, string AssetPath, int Count)> GetAllAsset()
    {
        var walks = new List<IEnumerator<(string BundlePath, string AssetPath, int Count)>>(s_allEnumerator.Count);
        for (var i = 0; i < s_allEnumerator.Count; i++) walks.Add(s_allEnumerator[i]());
        return new CompositeEnumerator<(string BundlePath, string AssetPath, int Count)>(walks);
    }
}
