using QZEngine.Runtime.Meta;

namespace QZEngine.Runtime.Event;

/// <summary>
/// The thread-safe typed event hub that game code derives its managers from. Subscriptions change the tables
/// under the write lock; a publish looks its handler list up under the read lock and calls it after releasing
/// the lock, so handlers may subscribe, unsubscribe and publish again, and publishes on several threads run in
/// parallel. Publisher tables and publishers come from the shared lock-free pools and go back as soon as they
/// hold no handler.
/// </summary>
public abstract partial class EventManager<TEventType> : IEventManager<TEventType> where TEventType : notnull
{
#pragma warning disable IDE1006 // Names kept as the runtime's contract with game code spells them.
    protected readonly Dictionary<TEventType, EventPublisherDictionary> Cached = new();
    protected readonly ReaderWriterLockSlim Lock = new(LockRecursionPolicy.NoRecursion);
#pragma warning restore IDE1006
    private readonly IReferencePoolService _poolService;

    protected EventManager(IReferencePoolService poolService)
    {
        ArgumentNullException.ThrowIfNull(poolService);
        _poolService = poolService;
    }

    public virtual void Subscribe<TEventArgs>(TEventType evtId, EventHandler<TEventArgs> handler) where TEventArgs : struct
    {
        ArgumentNullException.ThrowIfNull(handler);
        Lock.EnterWriteLock();
        try
        {
            GetPublisher<TEventArgs>(evtId, true)!.OnEvent += handler;
        }
        finally
        {
            Lock.ExitWriteLock();
        }
    }

    public virtual void UnSubscribe<TEventArgs>(TEventType evtId, EventHandler<TEventArgs> handler) where TEventArgs : struct
    {
        if (handler is null) return;
        Lock.EnterWriteLock();
        try
        {
            var publisher = GetPublisher<TEventArgs>(evtId, false);
            if (publisher is null) return;
            publisher.OnEvent -= handler;
            if (!publisher.IsEmpty) return;

            publisher.TryReturnToPool();
            var table = Cached[evtId];
            table.Remove(typeof(TEventArgs));
            if (table.Count > 0) return;

            Cached.Remove(evtId);
            table.TryReturnToPool();
        }
        finally
        {
            Lock.ExitWriteLock();
        }
    }

    public virtual void PublishNow<TEventArgs>(TEventType evtId, TEventArgs args) where TEventArgs : struct
    {
        EventPublisher<TEventArgs>? publisher;
        EventHandler<TEventArgs>? handlers;
        Lock.EnterReadLock();
        try
        {
            publisher = GetPublisher<TEventArgs>(evtId, false);
            handlers = publisher?.Handlers;
        }
        finally
        {
            Lock.ExitReadLock();
        }

        handlers?.Invoke(publisher, args);
    }

    /// <summary>Drops every handler of every id and gives every publisher and table back to its pool.</summary>
    public void ClearAll()
    {
        Lock.EnterWriteLock();
        try
        {
            foreach (var table in Cached.Values)
            {
                foreach (var publisher in table.Values)
                {
                    publisher.Dispose();
                    publisher.TryReturnToPool();
                }

                table.Dispose();
                table.TryReturnToPool();
            }

            Cached.Clear();
        }
        finally
        {
            Lock.ExitWriteLock();
        }
    }

    /// <summary>Clears the manager; it stays usable, and a second call does nothing more.</summary>
    public virtual void Dispose()
    {
        ClearAll();
        GC.SuppressFinalize(this);
    }

    // Called with the lock held (the write lock whenever it may create).
    private EventPublisher<TEventArgs>? GetPublisher<TEventArgs>(TEventType evtId, bool createNewIfNotExist)
        where TEventArgs : struct
    {
        if (!Cached.TryGetValue(evtId, out var table))
        {
            if (!createNewIfNotExist) return null;
            var tablePool = _poolService.GetPool<EventPublisherDictionary>();
            table = tablePool.Get();
            table.Pool = tablePool;
            Cached.Add(evtId, table);
        }

        if (table.TryGetValue(typeof(TEventArgs), out var found)) return (EventPublisher<TEventArgs>)found;
        if (!createNewIfNotExist) return null;

        var pool = _poolService.GetPool<EventPublisher<TEventArgs>>();
        var publisher = pool.Get();
        publisher.Pool = pool;
        table.Add(typeof(TEventArgs), publisher);
        return publisher;
    }
}
