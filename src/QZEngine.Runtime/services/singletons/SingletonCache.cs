using System.Runtime.ExceptionServices;

namespace QZEngine.Runtime.Meta;

/// <summary>
/// The registry of live singletons. A singleton's own lock may be held while the registry lock is taken,
/// never the reverse: dispose operations and clear handlers run after the registry lock is released.
/// </summary>
public static class SingletonCache
{
    public delegate void ClearHandler();

#pragma warning disable IDE1006 // Names kept as the runtime's contract with game code spells them.
    private static readonly Dictionary<object, ClearHandler> Instances = new(ReferenceEqualityComparer.Instance);
    private static readonly object Lock = new();
#pragma warning restore IDE1006

    /// <summary>Registers <paramref name="instance"/>; registering it twice is an error.</summary>
    public static void AddCache(object instance, ClearHandler clearHandler)
    {
        ArgumentNullException.ThrowIfNull(instance);
        ArgumentNullException.ThrowIfNull(clearHandler);
        lock (Lock) Instances.Add(instance, clearHandler);
    }

    /// <summary>Removes <paramref name="instance"/>; when it was registered, disposes it and calls its clear handler.</summary>
    public static void RemoveCache(object instance)
    {
        ClearHandler? handler;
        lock (Lock)
        {
            if (!Instances.Remove(instance, out handler)) return;
        }

        Release(instance, handler);
    }

    public static void ClearAll<T>() => ClearAll(typeof(T));

    /// <summary>
    /// Removes and releases every registered instance of <paramref name="type"/> (the class itself, a base
    /// class or an interface of it). Each is released even when another one's release throws; the first
    /// failure is rethrown afterwards, several together as an <see cref="AggregateException"/>.
    /// </summary>
    public static void ClearAll(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        var taken = new List<KeyValuePair<object, ClearHandler>>();
        lock (Lock)
        {
            foreach (var pair in Instances)
            {
                if (type.IsInstanceOfType(pair.Key)) taken.Add(pair);
            }

            foreach (var pair in taken)
            {
                Instances.Remove(pair.Key);
            }
        }

        List<Exception>? failures = null;
        foreach (var pair in taken)
        {
            try
            {
                Release(pair.Key, pair.Value);
            }
            catch (Exception e)
            {
                (failures ??= new List<Exception>()).Add(e);
            }
        }

        if (failures is null) return;
        if (failures.Count == 1) ExceptionDispatchInfo.Capture(failures[0]).Throw();
        throw new AggregateException(failures);
    }

    /// <summary>True when <paramref name="instance"/> is registered.</summary>
    internal static bool Contains(object instance)
    {
        lock (Lock) return Instances.ContainsKey(instance);
    }

    private static void Release(object instance, ClearHandler handler)
    {
        try
        {
            (instance as IDisposable)?.Dispose();
        }
        finally
        {
            handler();
        }
    }
}
