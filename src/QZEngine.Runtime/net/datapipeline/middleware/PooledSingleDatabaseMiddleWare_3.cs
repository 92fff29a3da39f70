using QZEngine.Runtime.Meta;
using QZEngine.Runtime.Meta.Data;
using QZEngine.Runtime.Services;
using QZEngine.Runtime.Utils.DataPipeline;
using QZEngine.Runtime.Utils.DataPipeline.MiddleWare;

namespace QZEngine.Runtime.Utils.Runtime.Utils.DataPipeline.MiddleWare;

/// <summary>
/// Stores every datum as one pooled wrapper row of a keyed store: upserted in place, or always a fresh row with
/// create-new. A failed validity check returns false and so stops the pipeline.
/// </summary>
public class PooledSingleDatabaseMiddleWare<TRawData, TK, TResult> : IDatabaseMiddleWare<TRawData>
    where TK : notnull
    where TResult : class, IDataRowWithNetData<TK, TRawData>, IData, new()
{
    private readonly bool _createNew;
    private readonly TResult? _tmpData;
    private readonly Database<TK, TResult> _database;
    private readonly IReferencePool<TResult> _referencePool;
    private readonly Func<TRawData, bool>? _validCheck;

    /// <summary>
    /// Takes the shared pool of <typeparamref name="TResult"/>, and without create-new one row of it that only
    /// computes keys for its whole life; fails before the service container exists.
    /// </summary>
    public PooledSingleDatabaseMiddleWare(Database<TK, TResult> database, bool createNew, Func<TRawData, bool>? validCheck)
    {
        _database = database;
        _createNew = createNew;
        _validCheck = validCheck;
        _referencePool = QZServices.GetRequired<IReferencePoolService>().GetPool<TResult>();
        if (!createNew) _tmpData = _referencePool.Get();
    }

    /// <inheritdoc />
    public bool DoProcess(TRawData data)
    {
        if (_validCheck is not null && !_validCheck(data)) return false;
        ProcessWithoutClean(data);
        return true;
    }

    private void ProcessWithoutClean(TRawData data)
    {
        if (_createNew) PooledDatabaseUtils.CreateNew(_database, _referencePool, data);
        else PooledDatabaseUtils.Upsert(_database, _tmpData!, _referencePool, data);
    }
}
