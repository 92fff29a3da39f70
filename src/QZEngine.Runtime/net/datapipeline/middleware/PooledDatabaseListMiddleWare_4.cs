using QZEngine.Runtime.Meta;
using QZEngine.Runtime.Meta.Data;
using QZEngine.Runtime.Services;
using QZEngine.Runtime.Utils.DataPipeline;
using QZEngine.Runtime.Utils.DataPipeline.MiddleWare;

namespace QZEngine.Runtime.Utils.Runtime.Utils.DataPipeline.MiddleWare;

/// <summary>
/// Converts every message into a collection of data and keeps one pooled wrapper row per key in a keyed store:
/// upserted in place, always fresh rows (create-new), or the store emptied first (clean-before-process). A
/// failed validity check skips only that datum.
/// </summary>
public class PooledDatabaseListMiddleWare<TRawData, TSingleData, TK, TResult> : IDatabaseMiddleWare<TRawData>
    where TK : notnull
    where TResult : class, IDataRowWithNetData<TK, TSingleData>, IData, new()
{
    private readonly bool _cleanBeforeProcess;
    private readonly bool _createNew;
    private readonly TResult? _tmpData;
    private readonly Func<TRawData, IEnumerable<TSingleData>> _process;
    private readonly Database<TK, TResult> _database;
    private readonly IReferencePool<TResult> _wrapperPool;
    private readonly Func<TSingleData, bool>? _validCheck;

    /// <summary>
    /// Takes the shared pool of <typeparamref name="TResult"/>, and in upsert mode one row of it that only
    /// computes keys for its whole life; fails before the service container exists.
    /// </summary>
    public PooledDatabaseListMiddleWare(Database<TK, TResult> database, bool cleanBeforeProcess,
        Func<TRawData, IEnumerable<TSingleData>> process, bool createNew, Func<TSingleData, bool>? validCheck)
    {
        _database = database;
        _cleanBeforeProcess = cleanBeforeProcess;
        _process = process;
        _createNew = createNew;
        _validCheck = validCheck;
        _wrapperPool = QZServices.GetRequired<IReferencePoolService>().GetPool<TResult>();
        if (!cleanBeforeProcess && !createNew) _tmpData = _wrapperPool.Get();
    }

    /// <inheritdoc />
    public bool DoProcess(TRawData data)
    {
        Process(_process(data), _cleanBeforeProcess, _createNew);
        return true;
    }

    private void Process(IEnumerable<TSingleData> processedList, bool cleanDatabase, bool createNew)
    {
        if (cleanDatabase)
        {
            PooledDatabaseUtils.ClearDatabase(_database);
            CreateNew(processedList);
        }
        else if (createNew)
        {
            CreateNew(processedList);
        }
        else
        {
            foreach (var datum in processedList)
            {
                if (_validCheck is not null && !_validCheck(datum)) continue;
                PooledDatabaseUtils.Upsert(_database, _tmpData!, _wrapperPool, datum);
            }
        }
    }

    private void CreateNew(IEnumerable<TSingleData> processedList)
    {
        foreach (var datum in processedList)
        {
            if (_validCheck is not null && !_validCheck(datum)) continue;
            PooledDatabaseUtils.CreateNew(_database, _wrapperPool, datum);
        }
    }
}
