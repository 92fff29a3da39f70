using QZEngine.Runtime.Meta;

namespace QZEngine.Runtime.Services.AutoCollector;

/// <summary>
/// A pooled scratch dictionary for the length of one operation: construct, use, dispose; disposing clears it
/// and gives it back once. Keep it in a local variable, as for <see cref="AutoClearList{T}"/>.
/// </summary>
public struct AutoClearDictionary<TK, TV> : IDisposable where TK : notnull
{
    private Dictionary<TK, TV>? _dict;
    private IReferencePool<Dictionary<TK, TV>>? _pool;

    /// <summary>Takes a dictionary from the shared single-thread pool when <paramref name="isUnsafe"/>, else from the lock-free one.</summary>
    public AutoClearDictionary(bool isUnsafe)
    {
        var service = QZServices.GetRequired<IReferencePoolService>();
        _pool = isUnsafe ? service.GetUnsafePool<Dictionary<TK, TV>>() : service.GetPool<Dictionary<TK, TV>>();
        _dict = _pool.Get();
    }

    /// <summary>The held dictionary; a handle holding none first takes one from the lock-free pool.</summary>
    public Dictionary<TK, TV> Dict
    {
        get
        {
            if (_dict is null)
            {
                _pool = QZServices.GetRequired<IReferencePoolService>().GetPool<Dictionary<TK, TV>>();
                _dict = _pool.Get();
            }

            return _dict;
        }
    }

    public TV this[TK index]
    {
        get => Dict[index];
        set => Dict[index] = value;
    }

    public int Count => Dict.Count;

    public bool ContainsKey(TK index) => Dict.ContainsKey(index);

    public bool ContainsValue(TV value) => Dict.ContainsValue(value);

    public bool TryGetValue(TK key, out TV value) => Dict.TryGetValue(key, out value!);

    public void Add(TK key, TV value) => Dict.Add(key, value);

    /// <summary>Adds or replaces.</summary>
    public void Set(TK key, TV value) => Dict[key] = value;

    public void Clear() => Dict.Clear();

    public Dictionary<TK, TV>.Enumerator GetEnumerator() => Dict.GetEnumerator();

    public void Dispose()
    {
        var dict = _dict;
        if (dict is null) return;
        var pool = _pool;
        _dict = null;
        _pool = null;
        dict.Clear();
        pool?.Return(dict);
    }
}
