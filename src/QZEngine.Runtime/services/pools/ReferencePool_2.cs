namespace QZEngine.Runtime.Meta;

/// <summary>
/// A bounded lock-free pool: one fast slot plus capacity − 1 slots, taken and filled by compare-and-exchange,
/// so any thread may get and return at once and each object goes to exactly one taker. The shared instance
/// of a (<typeparamref name="TRef"/>, <typeparamref name="TBase"/>) pair is registered under the category
/// <typeparamref name="TBase"/>. Disposing any pool of a pair also detaches and disposes the pair's shared instance.
/// </summary>
public class ReferencePool<TRef, TBase> : IReferencePool<TRef> where TRef : class, new()
{
    protected struct ObjectWrapper
    {
        public TRef? Element;
    }

#pragma warning disable IDE1006 // Names kept as the runtime's contract with game code spells them.
    private static IReferencePool<TRef>? _instance;

    protected readonly ObjectWrapper[] Items;
    protected TRef? FirstItem;
#pragma warning restore IDE1006
    private readonly int _maxCount;

    public ReferencePool() : this(Environment.ProcessorCount * 2)
    {
    }

    public ReferencePool(int capacity)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(capacity, 1);
        _maxCount = capacity;
        Items = new ObjectWrapper[capacity - 1];
    }

    /// <summary>The shared pool of the pair, created and registered on first use.</summary>
    public static IReferencePool<TRef> Instance
    {
        get
        {
            var instance = Volatile.Read(ref _instance);
            if (instance is not null) return instance;

            var created = new ReferencePool<TRef, TBase>();
            var winner = Interlocked.CompareExchange(ref _instance, created, null);
            if (winner is not null) return winner;

            ReferenceCache.AddReference<IDisposable>(typeof(TBase), created);
            return created;
        }
    }

    /// <summary>Detaches the shared pool of the pair and disposes it; the next <see cref="Instance"/> makes a fresh one.</summary>
    public static void ClearInstance()
    {
        Interlocked.Exchange(ref _instance, null)?.Dispose();
    }

    /// <summary>The number of objects the pool keeps at most.</summary>
    public int Capacity => _maxCount;

    public virtual TRef Get()
    {
        var item = FirstItem;
        if (item is not null && Interlocked.CompareExchange(ref FirstItem, null, item) == item) return item;

        var items = Items;
        for (var i = 0; i < items.Length; i++)
        {
            item = items[i].Element;
            if (item is not null && Interlocked.CompareExchange(ref items[i].Element, null, item) == item) return item;
        }

        return new TRef();
    }

    public virtual PooledObject<TRef> Get(out TRef item)
    {
        item = Get();
        return new PooledObject<TRef>(item, this);
    }

    public virtual void Return(TRef refVal)
    {
        BeforeReturn(refVal);
        if (FirstItem is null && Interlocked.CompareExchange(ref FirstItem, refVal, null) is null) return;

        var items = Items;
        for (var i = 0; i < items.Length; i++)
        {
            if (items[i].Element is null && Interlocked.CompareExchange(ref items[i].Element, refVal, null) is null) return;
        }
    }

    public virtual void Add(int count)
    {
        var n = System.Math.Min(count, _maxCount);
        for (var i = 0; i < n; i++)
        {
            Return(new TRef());
        }
    }

    public virtual void Remove(int count)
    {
        var n = System.Math.Min(count, _maxCount);
        for (var i = 0; i < n; i++)
        {
            Get();
        }
    }

    /// <summary>Drops the held objects without disposing them, then detaches the pair's shared pool.</summary>
    public virtual void Dispose()
    {
        Volatile.Write(ref FirstItem, null);
        var items = Items;
        for (var i = 0; i < items.Length; i++)
        {
            Volatile.Write(ref items[i].Element, null);
        }

        ClearInstance();
        GC.SuppressFinalize(this);
    }

    /// <summary>Runs on every returned object before it is stored or dropped; disposes a disposable one.</summary>
    protected virtual void BeforeReturn(TRef refVal)
    {
        if (refVal is IDisposable disposable) disposable.Dispose();
    }
}
