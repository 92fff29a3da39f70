using QZEngine.Runtime.Services;
using QZEngine.Runtime.Utils.Serialization;

namespace QZEngine.Runtime.Module;

/// <summary>
/// An owner's in-memory cache of values kept as serialised text: a memo of computed values and a store of the
/// values seen at the previous look. Every read yields a fresh copy. Frame-loop thread only.
/// </summary>
public sealed class DataCacheModule : IMountableModule
{
    private readonly Dictionary<string, string> _cache = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _preCache = new(StringComparer.Ordinal);
    private StringSerializer? _stringSerializer;

    public void Mount(IModuleTarget moduleDelegate) => _stringSerializer = QZServices.GetRequired<StringSerializer>();

    /// <summary>
    /// The value memoised under <paramref name="key"/>; on a miss, or an entry that does not read back, the value of
    /// <paramref name="factory"/>, which is then stored. The type's default when there is neither.
    /// </summary>
    public TValue? GetCachedValue<TValue>(string key, Func<string, TValue>? factory)
    {
        GetValueFromCache(key, _cache, out var value, factory);
        return value;
    }

    /// <summary>The value recorded under <paramref name="key"/> at the previous look.</summary>
    public bool GetPreCachedValue<TValue>(string key, out TValue? value) => GetValueFromCache<TValue>(key, _preCache, out value, null);

    /// <summary>
    /// <paramref name="preValue"/> as <see cref="GetPreCachedValue{TValue}"/> gives it, <paramref name="curValue"/> from
    /// <paramref name="factory"/>, which becomes the new previous value; answers whether a previous value was found.
    /// </summary>
    public bool GetCurAndPreCachedValue<TValue>(string key, Func<string, TValue> factory, out TValue? preValue, out TValue curValue)
    {
        ArgumentNullException.ThrowIfNull(factory);
        var found = GetValueFromCache<TValue>(key, _preCache, out preValue, null);
        curValue = factory(key);
        _preCache[key] = Serializer.Serialize(curValue);
        return found;
    }

    public void ClearCachedValue(string key) => _cache.Remove(key);

    public void ClearPreCachedValue(string key) => _preCache.Remove(key);

    /// <summary>Forgets both stores; the serializer stays bound until the next mount.</summary>
    public void Dispose()
    {
        _cache.Clear();
        _preCache.Clear();
    }

    private StringSerializer Serializer => _stringSerializer ?? throw new InvalidOperationException("The data-cache module is not mounted.");

    private bool GetValueFromCache<TValue>(string key, Dictionary<string, string> cache, out TValue? value,
        Func<string, TValue>? factory)
    {
        ArgumentNullException.ThrowIfNull(key);
        value = default;
        if (cache.TryGetValue(key, out var text) && Serializer.TryDeserialize(text, out value)) return true;
        if (factory is null) return false;

        value = factory(key);
        cache[key] = Serializer.Serialize(value);
        return true;
    }
}
