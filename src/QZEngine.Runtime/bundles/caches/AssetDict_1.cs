using System.Collections;
using System.Collections.ObjectModel;

namespace QZEngine.Runtime.UniBundles;

/// <summary>
/// The asset records of one requested type by path. The first use of a type registers its cache with
/// <see cref="AssetDictCache"/> for the life of the process. Main thread only.
/// </summary>
public static class AssetDict<T> where T : class
{
#pragma warning disable IDE1006 // Names kept as the runtime's contract with game code spells them.
    private static readonly Dictionary<string, AssetInfo<T>> Loaded = new(StringComparer.Ordinal);
#pragma warning restore IDE1006

    static AssetDict()
    {
        AssetDictCache.Register(Clear, static () => new PathEnumerator());
    }

    /// <summary>A read-only view of the cache (a new view on every read).</summary>
    public static IReadOnlyDictionary<string, AssetInfo<T>> Assets => new ReadOnlyDictionary<string, AssetInfo<T>>(Loaded);

    /// <exception cref="ArgumentException">The key is present already.</exception>
    public static void Add(string key, AssetInfo<T> info) => Loaded.Add(key, info);

    public static bool Remove(string key) => Loaded.Remove(key);

    public static bool TryGetValue(string key, out AssetInfo<T> info) => Loaded.TryGetValue(key, out info!);

    public static void Clear() => Loaded.Clear();

    /// <summary>Walks the cache as (bundle path, asset path, 0).</summary>
    public sealed class PathEnumerator : IEnumerator<(string BundlePath, string AssetPath, int Count)>
    {
        private Dictionary<string, AssetInfo<T>>.Enumerator _walk = Loaded.GetEnumerator();

        public (string BundlePath, string AssetPath, int Count) Current
        {
            get
            {
                var info = _walk.Current.Value;
                return (info.BundlePath, info.AssetName, 0);
            }
        }

        object IEnumerator.Current => Current;

        public bool MoveNext() => _walk.MoveNext();

        public void Reset()
        {
        }

        public void Dispose() => _walk.Dispose();
    }
}
