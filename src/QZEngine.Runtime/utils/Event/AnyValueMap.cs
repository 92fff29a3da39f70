using System.Collections;

namespace QZEngine.Runtime.Utils.Event;

/// <summary>Named <see cref="AnyValue"/>s with typed reads and writes; a read succeeds only for the exact type a value was set as.</summary>
public class AnyValueMap : IEnumerable<KeyValuePair<string, AnyValue>>
{
#pragma warning disable IDE1006 // Names kept as the runtime's contract with game code spells them.
    private readonly Dictionary<string, AnyValue> valueMap;
#pragma warning restore IDE1006

    public AnyValueMap()
    {
        valueMap = new Dictionary<string, AnyValue>();
    }

    /// <summary>Adds <paramref name="value"/>; a name already present fails with a duplicate-key error and leaves the map unchanged.</summary>
    public void SetValue(string name, AnyValue value) => valueMap.Add(name, value);

    /// <summary>Replaces whatever <paramref name="name"/> held with <paramref name="value"/> held as <typeparamref name="T"/>.</summary>
    public void SetValue<T>(string name, T value)
    {
        valueMap.Remove(name);
        valueMap.Add(name, AnyValue.New(value));
    }

    /// <summary>The value of <paramref name="name"/> when it is held as exactly <typeparamref name="T"/>, else <paramref name="defaultValue"/>.</summary>
    public T? GetValue<T>(string name, T? defaultValue = default) => TryGetValue<T>(name, out var value) ? value : defaultValue;

    /// <summary>True and the value when <paramref name="name"/> is held as exactly <typeparamref name="T"/>; false and the default otherwise (an entry set to no value included).</summary>
    public bool TryGetValue<T>(string name, out T? value)
    {
        if (valueMap.TryGetValue(name, out var any) && any is not null && any.Holds<T>())
        {
            value = any.ValueAs<T>();
            return true;
        }
        value = default;
        return false;
    }

    public bool HasValue<T>(string name) => valueMap.TryGetValue(name, out var any) && any is not null && any.Holds<T>();

    public Dictionary<string, AnyValue>.Enumerator GetEnumerator() => valueMap.GetEnumerator();

    IEnumerator<KeyValuePair<string, AnyValue>> IEnumerable<KeyValuePair<string, AnyValue>>.GetEnumerator() => GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
