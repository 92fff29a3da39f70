using QZEngine.Runtime.Meta;

namespace QZEngine.Runtime.Services.AutoCollector;

/// <summary>
/// A pooled scratch list for the length of one operation: construct, use, dispose; disposing clears the list
/// and gives it back once. Keep it in a local variable: a copy (a readonly field, an <c>in</c> argument) of a
/// default handle takes a list of its own that is never given back.
/// </summary>
public struct AutoClearList<T> : IDisposable
{
    private List<T>? _list;
    private IReferencePool<List<T>>? _pool;

    /// <summary>Takes a list from the shared single-thread pool when <paramref name="isUnsafe"/>, else from the lock-free one.</summary>
    public AutoClearList(bool isUnsafe)
    {
        var service = QZServices.GetRequired<IReferencePoolService>();
        _pool = isUnsafe ? service.GetUnsafePool<List<T>>() : service.GetPool<List<T>>();
        _list = _pool.Get();
    }

    /// <summary>The held list; a handle holding none first takes one from the lock-free pool.</summary>
    public List<T> List
    {
        get
        {
            if (_list is null)
            {
                _pool = QZServices.GetRequired<IReferencePoolService>().GetPool<List<T>>();
                _list = _pool.Get();
            }

            return _list;
        }
    }

    public T this[int index] => List[index];

    public int Count => List.Count;

    public void Add(T value) => List.Add(value);

    public void Clear() => List.Clear();

    public List<T>.Enumerator GetEnumerator() => List.GetEnumerator();

    public T[] ToArray() => List.ToArray();

    public void Dispose()
    {
        var list = _list;
        if (list is null) return;
        var pool = _pool;
        _list = null;
        _pool = null;
        list.Clear();
        pool?.Return(list);
    }
}
