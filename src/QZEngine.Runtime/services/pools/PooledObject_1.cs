namespace QZEngine.Runtime.Meta;

/// <summary>A scoped loan from a pool: disposing it gives the object back once.</summary>
public struct PooledObject<T> : IDisposable where T : new()
{
    private T _toReturn;
    private IReferencePool<T>? _pool;

    public PooledObject(T value, IReferencePool<T> pool)
    {
        _toReturn = value;
        _pool = pool;
    }

    public void Dispose()
    {
        var pool = _pool;
        if (pool is null) return;
        _pool = null;
        var value = _toReturn;
        _toReturn = default!;
        pool.Return(value);
    }
}
