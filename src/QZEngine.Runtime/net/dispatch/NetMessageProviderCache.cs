using Google.Protobuf;

namespace QZEngine.Runtime.Net;

/// <summary>
/// The process-wide message providers per type: pooled for types marked with
/// <see cref="PooledNetMessageAutoCachedAttribute"/>, else always new; the choice is made at a type's first use.
/// Main thread only.
/// </summary>
public static class NetMessageProviderCache
{
    private static readonly Dictionary<Type, INetMessageProvider> s_cached = new();

    /// <summary>The registered providers.</summary>
    public static IReadOnlyDictionary<Type, INetMessageProvider> Cached => s_cached;

    public static IReadOnlySet<Type> PooledMessageTypes => PooledNetMessageAutoCachedAttribute.PooledMessageTypes;

    public static INetMessageProvider<T> GetProvider<T>() where T : class, IMessage<T>, new()
    {
        if (s_cached.TryGetValue(typeof(T), out var cached) && cached is INetMessageProvider<T> typed) return typed;
        INetMessageProvider<T> provider = PooledMessageTypes.Contains(typeof(T)) ? new PooledNetMessageProvider<T>() : new DefaultNetMessageProvider<T>();
        s_cached[typeof(T)] = provider;
        return provider;
    }

    /// <summary>Stores <paramref name="provider"/> for <typeparamref name="T"/>, replacing an earlier one.</summary>
    public static void RegisterProvider<T>(INetMessageProvider<T> provider) where T : class, IMessage<T>, new()
    {
        ArgumentNullException.ThrowIfNull(provider);
        s_cached[typeof(T)] = provider;
    }

    /// <summary>Disposes every provider (pooled ones drop their messages); they stay registered.</summary>
    public static void ClearAllProvider()
    {
        foreach (var provider in s_cached.Values) provider.Dispose();
    }

    /// <summary>Forgets every provider (for tests).</summary>
    internal static void ResetForTests() => s_cached.Clear();
}
