/*
 * A depth-first walk gathers each bundle's needs, and finished lists are reused so that a shared
 * dependency is expanded once. The locals of Resolve carry the finished lists, the visit states
 * and the current chain between the recursive calls of Visit.
 */
namespace QZTools.BundleBuilder;

/// <summary>The full dependency lists of bundles from their direct ones; a cycle fails the build with its members.</summary>
public static class DependencyGraph
{
    /// <summary>Per bundle, every bundle it needs directly or through others, sorted by name.</summary>
    /// <exception cref="BuildFailedException">The dependencies form a cycle.</exception>
    public static Dictionary<string, string[]> Resolve(
        IEnumerable<string> bundles, IReadOnlyDictionary<string, SortedSet<string>> direct, IReadOnlyDictionary<string, string> plainNames)
    {
        var all = new Dictionary<string, string[]>(StringComparer.Ordinal);
        // No entry means not visited yet, 1 means still on the current chain, 2 means finished
        // with its list in all.
        var state = new Dictionary<string, int>(StringComparer.Ordinal);
        var path = new List<string>();
        foreach (var bundle in bundles) Visit(bundle);
        return all;

        SortedSet<string> Visit(string bundle)
        {
            if (state.TryGetValue(bundle, out var s))
            {
                if (s == 2) return new SortedSet<string>(all[bundle], StringComparer.Ordinal);
                // State 1 guarantees the bundle is on path: with path A, B, C and C needing B, the
                // message reads B -> C -> B, leaving out A.
                var start = path.IndexOf(bundle);
                var cycle = path.GetRange(start, path.Count - start);
                cycle.Add(bundle);
                throw new BuildFailedException("dependency cycle between bundles: " + string.Join(" -> ", cycle.ConvertAll(Describe)));
            }

            state[bundle] = 1;
            path.Add(bundle);
            var result = new SortedSet<string>(StringComparer.Ordinal);
            // A bundle without an entry in direct gets an empty list; a need missing from bundles
            // still gets its own result.
            if (direct.TryGetValue(bundle, out var needs))
            {
                foreach (var need in needs)
                {
                    result.Add(need);
                    result.UnionWith(Visit(need));
                }
            }

            path.RemoveAt(path.Count - 1);
            state[bundle] = 2;
            all[bundle] = [.. result];
            return result;
        }

        string Describe(string bundle) => plainNames.TryGetValue(bundle, out var plain) ? $"{bundle} ({plain})" : bundle;
    }
}
