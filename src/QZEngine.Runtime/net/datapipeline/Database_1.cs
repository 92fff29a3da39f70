using QZEngine.Runtime.Meta.Data;
using QZEngine.Runtime.Utils.Runtime.Utils.DataPipeline;

namespace QZEngine.Runtime.Utils.DataPipeline;

/// <summary>
/// A store of at most one row. The row changes only by atomic exchange, so racing writers each get a distinct
/// previous row and only the one whose value is still current announces it. Events run on the changing thread,
/// in subscription order; a handler that throws ends that raise. Ownership belongs to the owner's thread.
/// </summary>
public class Database<TV> : IDatabase<TV> where TV : class, IDataRow, IData, new()
{
    private IDatabaseContainer? _container;
    private TV? _data;

    /// <summary>Raised after a row was taken in (also with none, when none was saved).</summary>
    public event Action<TV?>? OnDataAdded;

    /// <summary>Raised when a row has left the store, before it is released with <see cref="ClearData"/>.</summary>
    public event Action<TV>? OnDataRemoved;

    /// <summary>Raised by <see cref="Touch"/> for the current row.</summary>
    public event Action<TV>? OnDataUpdated;

    /// <inheritdoc />
    public virtual TV? Data => Volatile.Read(ref _data);

    /// <inheritdoc />
    public virtual TV? Save(TV? value)
    {
        var pre = Interlocked.Exchange(ref _data, value);
        if (pre is not null && !ReferenceEquals(pre, value))
        {
            OnDataRemoved?.Invoke(pre);
            ClearData(pre);
        }

        if (!ReferenceEquals(Volatile.Read(ref _data), value)) return pre;
        if (value is IDataChangeCallbacks<TV> callbacks) callbacks.AfterCreate(pre);
        OnDataAdded?.Invoke(value);
        return pre;
    }

    /// <summary>Raises <see cref="OnDataUpdated"/> when <paramref name="data"/> is the current row itself.</summary>
    public void Touch(TV data)
    {
        if (data is not null && ReferenceEquals(Volatile.Read(ref _data), data)) OnDataUpdated?.Invoke(data);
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
        var pre = Interlocked.Exchange(ref _data, null);
        if (pre is null) return;
        OnDataRemoved?.Invoke(pre);
        ClearData(pre);
    }

    void IDatabase.ClearForMiddleWare() => ClearForMiddleWare();

    /// <summary>
    /// Empties the store; fails with "Use Dispose(container) {0}" while an owner is set. A removal handler that
    /// throws is logged on the "Default" logger and the row is still released. The store stays usable.
    /// </summary>
    public virtual void Dispose()
    {
        if (_container is not null) throw DatabaseMisuse.OwnedDispose(this);
        var pre = Interlocked.Exchange(ref _data, null);
        if (pre is null) return;
        try
        {
            OnDataRemoved?.Invoke(pre);
        }
        catch (Exception e)
        {
            DatabaseMisuse.LogHandlerFailure(e);
        }

        ClearData(pre);
    }

    /// <summary>Releases a row that left the store; the default disposes it.</summary>
    protected virtual void ClearData(TV data) => data.Dispose();
}
