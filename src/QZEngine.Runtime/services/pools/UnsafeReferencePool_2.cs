namespace QZEngine.Runtime.Meta;

/// <summary>
/// A bounded stack pool without any synchronization, its shared instance included: use each one from one
/// thread only (in practice the frame thread). Unlike the lock-free pool, disposing it disposes the held objects.
/// </summary>
public class UnsafeReferencePool<T, TBase> : IUnsafeReferencePool<T> where T : new()
{
#pragma warning disable IDE1006 // Names kept as the runtime's contract with game code spells them.
    private static IReferencePool<T>? _instance;
#pragma warning restore IDE1006

    private readonly Stack<T> _stack = new();
    private readonly int _maxCount;

    public UnsafeReferencePool() : this(Environment.ProcessorCount * 2)
    {
    }

    public UnsafeReferencePool(int capacity)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(capacity, 1);
        _maxCount = capacity;
    }

    /// <summary>The shared pool of the pair, created and registered on first use.</summary>
    public static IReferencePool<T> Instance
    {
        get
        {
            if (_instance is not null) return _instance;
            var created = new UnsafeReferencePool<T, TBase>();
            _instance = created;
            ReferenceCache.AddReference<IDisposable>(typeof(TBase), created);
            return created;
        }
    }

    /// <summary>Detaches the shared pool of the pair and disposes it.</summary>
    public static void ClearInstance()
    {
        var instance = _instance;
        _instance = null;
        instance?.Dispose();
    }

    /// <summary>The number of objects the pool keeps at most.</summary>
    public int Capacity => _maxCount;

    /// <summary>The number of objects held.</summary>
    public int Count => _stack.Count;

    public virtual T Get() => _stack.Count > 0 ? _stack.Pop() : new T();

    public virtual PooledObject<T> Get(out T item)
    {
        item = Get();
        return new PooledObject<T>(item, this);
    }

    public virtual void Return(T refVal)
    {
        // A disposable value type is disposed through a boxed copy.
        if (refVal is IDisposable disposable) disposable.Dispose();
        if (_stack.Count < _maxCount) _stack.Push(refVal);
    }

    public virtual void Add(int count)
    {
        var n = System.Math.Min(count, _maxCount - _stack.Count);
        for (var i = 0; i < n; i++)
        {
            Return(new T());
        }
    }

    public virtual void Remove(int count)
    {
        var n = System.Math.Min(count, _stack.Count);
        for (var i = 0; i < n; i++)
        {
            Get();
        }
    }

    /// <summary>Disposes the held objects from the top down, empties the pool, then detaches the pair's shared pool.</summary>
    public virtual void Dispose()
    {
        foreach (var item in _stack)
        {
            if (item is IDisposable disposable) disposable.Dispose();
        }

        _stack.Clear();
        ClearInstance();
        GC.SuppressFinalize(this);
    }
}
