using System.Collections.Concurrent;
using QZEngine.Runtime.Meta.Data;
using QZEngine.Runtime.Utils.Runtime.Utils.DataPipeline;

namespace QZEngine.Runtime.Utils.DataPipeline;

/// <summary>
/// A store of rows by primary id in a concurrent map: remove, insert, lookup and count are each atomic, and a
/// walk neither blocks writers nor promises to see their changes. Replacing a row removes the old one before
/// inserting the new, so a concurrent reader may briefly find no row. Events run on the changing thread, in
/// subscription order; a handler that throws ends that raise. Ownership belongs to the owner's thread.
/// </summary>
public class Database<TK, TV> : IDatabase<TK, TV> where TK : notnull where TV : class, IDataRow<TK>, IData, new()
{
    /// <summary>The rows by primary id; created once and never replaced.</summary>
#pragma warning disable IDE1006 // member names fixed by the contract
    protected readonly ConcurrentDictionary<TK, TV> Cache = new();
#pragma warning restore IDE1006

    private IDatabaseContainer? _container;

    /// <summary>Raised after a row was taken in.</summary>
    public event Action<TV>? OnDataAdded;

    /// <summary>Raised when a row has left the store, before it is released with <see cref="ClearData"/>.</summary>
    public event Action<TV>? OnDataRemoved;

    /// <summary>Raised by <see cref="Touch"/> for a stored row.</summary>
    public event Action<TV>? OnDataUpdated;

    /// <summary>The number of stored rows.</summary>
    public int Count => Cache.Count;

    /// <summary>The row under <paramref name="primaryId"/>, or none.</summary>
    public TV? this[TK primaryId] => Find(primaryId);

    /// <inheritdoc />
    public virtual TV? Add(TV value)
    {
        var key = value.PrimaryId;
        var pre = Remove(key, value);
        if (!Cache.TryAdd(key, value)) return pre;
        if (value is IDataChangeCallbacks<TV> callbacks) callbacks.AfterCreate(pre);
        OnDataAdded?.Invoke(value);
        return pre;
    }

    /// <summary>
    /// Stores a fresh <paramref name="value"/> under the key it would have for <paramref name="data"/>, fills it,
    /// then announces it; for the pooled pipeline stages. Returns the row it replaced, or none.
    /// </summary>
    internal TV? AddAndSetNetData<TResult, TData>(TResult value, TData data) where TResult : TV, IDataRowWithNetData<TK, TData>
    {
        var key = value.GetPrimaryID(data);
        var pre = Remove(key, value);
        if (!Cache.TryAdd(key, value)) return pre;
        value.SetNetData(data);
        if (value is IDataChangeCallbacks<TV> callbacks) callbacks.AfterCreate(pre);
        OnDataAdded?.Invoke(value);
        return pre;
    }

    /// <inheritdoc />
    public virtual void GetAll(Func<TV, bool> filter, ICollection<TV> result)
    {
        foreach (var pair in Cache)
            if (filter(pair.Value)) result.Add(pair.Value);
    }

    /// <inheritdoc />
    public virtual void GetAll(ICollection<TV> result)
    {
        foreach (var pair in Cache) result.Add(pair.Value);
    }

    /// <summary>The number of stored rows for which <paramref name="filter"/> is true.</summary>
    public int GetCount(Func<TV, bool> filter)
    {
        var count = 0;
        foreach (var pair in Cache)
            if (filter(pair.Value)) count++;
        return count;
    }

    /// <summary>The row under <paramref name="primaryId"/>, or none.</summary>
    public TV? Find(TK primaryId) => Cache.TryGetValue(primaryId, out var value) ? value : null;

    /// <summary>Removes the row under <paramref name="key"/>; true when there was one.</summary>
    public virtual bool Delete(TK key)
    {
        if (!Cache.TryRemove(key, out var row)) return false;
        OnDataRemoved?.Invoke(row);
        ClearData(row);
        return true;
    }

    /// <summary>Removes whatever row is stored under the primary id of <paramref name="value"/>.</summary>
    public virtual bool Delete(TV value) => Delete(value.PrimaryId);

    /// <summary>Raises <see cref="OnDataUpdated"/> when the row stored under the primary id of <paramref name="data"/> is <paramref name="data"/> itself.</summary>
    public void Touch(TV data)
    {
        if (Cache.TryGetValue(data.PrimaryId, out var stored) && ReferenceEquals(stored, data)) OnDataUpdated?.Invoke(data);
    }

    /// <inheritdoc />
    public virtual void Dispose(IDatabaseContainer container)
    {
        if (ReferenceEquals(_container, container)) _container = null;
        Dispose();
    }

    /// <inheritdoc />
    public virtual IDatabase Retain(IDatabaseContainer container)
    {
        _container = container;
        return this;
    }

    /// <summary>Empties the store whatever the owner, without guarding the removal handlers.</summary>
    protected internal virtual void ClearForMiddleWare()
    {
        foreach (var pair in Cache)
        {
            OnDataRemoved?.Invoke(pair.Value);
            ClearData(pair.Value);
        }

        Cache.Clear();
    }

    void IDatabase.ClearForMiddleWare() => ClearForMiddleWare();

    /// <summary>
    /// Empties the store; fails with "Use Dispose(container) {0}" while an owner is set. A removal handler that
    /// throws is logged on the "Default" logger and the walk goes on. The store stays usable.
    /// </summary>
    public virtual void Dispose()
    {
        if (_container is not null) throw DatabaseMisuse.OwnedDispose(this);
        foreach (var pair in Cache)
        {
            try
            {
                OnDataRemoved?.Invoke(pair.Value);
            }
            catch (Exception e)
            {
                DatabaseMisuse.LogHandlerFailure(e);
            }

            ClearData(pair.Value);
        }

        Cache.Clear();
    }

    /// <summary>Releases a row that left the store; the default disposes it.</summary>
    protected virtual void ClearData(TV data) => data.Dispose();

    private TV? Remove(TK key, TV value)
    {
        if (!Cache.TryRemove(key, out var pre)) return null;
        if (!ReferenceEquals(pre, value))
        {
            OnDataRemoved?.Invoke(pre);
            ClearData(pre);
        }

        return pre;
    }
}
