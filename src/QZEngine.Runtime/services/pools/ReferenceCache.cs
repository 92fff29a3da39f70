using System.Collections.Concurrent;

namespace QZEngine.Runtime.Meta;

/// <summary>
/// The registry of the shared pools by category, through which whole categories are disposed at once.
/// Safe from any thread; a clear does not coordinate with threads still using the pools it clears.
/// </summary>
public static class ReferenceCache
{
    /// <summary>The registered disposables of each category, in registration order.</summary>
    public static readonly ConcurrentDictionary<Type, List<IDisposable>> Cached = new();

    private static readonly Func<Type, List<IDisposable>> s_newList = static _ => new List<IDisposable>();

    public static void AddReference<T>(T refVal) where T : IDisposable => AddReference(typeof(T), refVal);

    /// <summary>Appends <paramref name="refVal"/> to the category <paramref name="type"/>.</summary>
    public static void AddReference<T>(Type type, T refVal) where T : IDisposable
    {
        ArgumentNullException.ThrowIfNull(type);
        ArgumentNullException.ThrowIfNull(refVal);
        var list = Cached.GetOrAdd(type, s_newList);
        lock (list) list.Add(refVal);
    }

    public static void ClearAllReference<T>() where T : IDisposable => ClearAllReference(typeof(T));

    /// <summary>
    /// Disposes the entries of the category in registration order, then empties it; the category stays.
    /// When a dispose throws, the list keeps its entries. Entries registered while the clear runs stay.
    /// </summary>
    public static void ClearAllReference(Type type)
    {
        if (Cached.TryGetValue(type, out var list)) ClearList(list);
    }

    /// <summary>Clears every category as <see cref="ClearAllReference(Type)"/> does, then removes the emptied categories.</summary>
    public static void ClearAllReference()
    {
        foreach (var pair in Cached)
        {
            ClearList(pair.Value);
        }

        foreach (var pair in Cached)
        {
            lock (pair.Value)
            {
                if (pair.Value.Count == 0) Cached.TryRemove(pair);
            }
        }
    }

    // Disposes outside the list's lock: a pool's dispose may register a fresh pool in the same category.
    private static void ClearList(List<IDisposable> list)
    {
        IDisposable[] entries;
        lock (list) entries = list.ToArray();

        for (var i = 0; i < entries.Length; i++)
        {
            entries[i].Dispose();
        }

        lock (list)
        {
            for (var i = 0; i < entries.Length; i++)
            {
                var index = IndexOfReference(list, entries[i]);
                if (index >= 0) list.RemoveAt(index);
            }
        }
    }

    private static int IndexOfReference(List<IDisposable> list, IDisposable entry)
    {
        for (var i = 0; i < list.Count; i++)
        {
            if (ReferenceEquals(list[i], entry)) return i;
        }

        return -1;
    }
}
