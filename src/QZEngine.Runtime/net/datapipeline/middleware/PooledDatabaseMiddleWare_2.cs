using QZEngine.Runtime.Meta;
using QZEngine.Runtime.Meta.Data;
using QZEngine.Runtime.Services;
using QZEngine.Runtime.Services.AutoCollector;
using QZEngine.Runtime.Utils.DataPipeline;
using QZEngine.Runtime.Utils.DataPipeline.MiddleWare;

namespace QZEngine.Runtime.Utils.Runtime.Utils.DataPipeline.MiddleWare;

/// <summary>
/// Keeps one pooled wrapper row in a single-row store: refreshes it in place (update mode), replaces it with a
/// fresh row (create-new), or empties the store first (clear-before-update, which wins over create-new).
/// </summary>
public class PooledDatabaseMiddleWare<TRawData, TResult> : IDatabaseMiddleWare<TRawData>
    where TResult : class, IDataRow, INetDataWrapper<TRawData>, IData, new()
{
    private readonly bool _clearBeforeUpdate;
    private readonly bool _createNew;
    private readonly Database<TResult> _database;
    private readonly IReferencePool<TResult> _pool;

    /// <summary>Takes the shared pool of <typeparamref name="TResult"/>; fails before the service container exists.</summary>
    public PooledDatabaseMiddleWare(Database<TResult> database, bool clearBeforeUpdate, bool createNew)
    {
        _database = database;
        _clearBeforeUpdate = clearBeforeUpdate;
        _createNew = createNew;
        _pool = QZServices.GetRequired<IReferencePoolService>().GetPool<TResult>();
    }

    /// <inheritdoc />
    public bool DoProcess(TRawData data)
    {
        Process(data, _clearBeforeUpdate, _createNew);
        return true;
    }

    private void Process(TRawData data, bool clearBeforeUpdate, bool createNew)
    {
        var current = _database.Data;
        if (clearBeforeUpdate)
        {
            // The store announces the removal before the row goes back to the pool, so handlers see it live.
            _database.ClearForMiddleWare();
            current?.ReturnToPool();
            CreateNewData(data);
        }
        else if (createNew)
        {
            CreateNewData(data);
            current?.ReturnToPool();
        }
        else if (current is not null)
        {
            current.SetNetData(data);
            if (current is IDataUpdateCallback<TRawData> callback) callback.AfterUpdate(data);
            _database.Touch(current);
        }
        else
        {
            CreateNewData(data);
        }
    }

    private void CreateNewData(TRawData data)
    {
        var row = _pool.Get().MarkReturnBySelf();
        row.SetNetData(data);
        _database.Save(row);
    }
}
