using System.Collections.Concurrent;

namespace QZEngine.Runtime.Services.AutoCollector;

/// <summary>
/// The return-to-pool registry: an object taken from a pool is marked with its concrete type, and any holder
/// later gives it back through whatever type it holds. Marks are keyed by reference identity. Safe from any thread.
/// </summary>
public static class DisposableAutoCollectorExt
{
    /// <summary>The marked objects and their collectors.</summary>
    public static readonly ConcurrentDictionary<IDisposable, IDisposableCollector> Cache = new(ReferenceEqualityComparer.Instance);

    /// <summary>
    /// Marks <paramref name="refObject"/> for return to the shared lock-free pool of <typeparamref name="T"/>;
    /// an object already marked keeps its first mark. Returns <paramref name="refObject"/>.
    /// </summary>
    public static T MarkReturnBySelf<T>(this T refObject) where T : class, IDisposable, new()
    {
        ArgumentNullException.ThrowIfNull(refObject);
        Cache.GetOrAdd(refObject, static (_, obj) => new DisposableCollector<T>(obj), refObject);
        return refObject;
    }

    /// <summary>
    /// Removes the mark of <paramref name="refObject"/> and gives it back to its pool, which disposes it; an
    /// unmarked or already returned object is left alone.
    /// </summary>
    public static void ReturnToPool<T>(this T refObject) where T : IDisposable
    {
        if (refObject is null) return;
        if (Cache.TryRemove(refObject, out var collector)) collector.Collect();
    }

    /// <summary>Forgets every mark without returning anything.</summary>
    public static void Clear() => Cache.Clear();
}
