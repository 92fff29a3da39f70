using QZEngine.Runtime.Meta;

namespace QZEngine.Runtime.Services.AutoCollector;

/// <summary>
/// A pooled scratch collection of any type. Unlike the list and dictionary forms, disposing gives the
/// collection back without clearing it: its user, or its own dispose operation, empties it.
/// </summary>
public struct AutoClearCollection<TCollection, T> : IDisposable where TCollection : class, ICollection<T>, new()
{
    private TCollection? _collection;
    private IReferencePool<TCollection>? _pool;

    /// <summary>Takes a collection from the shared single-thread pool when <paramref name="isUnsafe"/>, else from the lock-free one.</summary>
    public AutoClearCollection(bool isUnsafe)
    {
        var service = QZServices.GetRequired<IReferencePoolService>();
        _pool = isUnsafe ? service.GetUnsafePool<TCollection>() : service.GetPool<TCollection>();
        _collection = _pool.Get();
    }

    /// <summary>The held collection; a handle holding none first takes one from the lock-free pool.</summary>
    public TCollection Collection
    {
        get
        {
            if (_collection is null)
            {
                _pool = QZServices.GetRequired<IReferencePoolService>().GetPool<TCollection>();
                _collection = _pool.Get();
            }

            return _collection;
        }
    }

    public void Dispose()
    {
        var collection = _collection;
        if (collection is null) return;
        var pool = _pool;
        _collection = null;
        _pool = null;
        pool?.Return(collection);
    }
}
