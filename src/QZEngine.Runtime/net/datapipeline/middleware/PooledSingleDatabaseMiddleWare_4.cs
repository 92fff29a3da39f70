using QZEngine.Runtime.Meta;
using QZEngine.Runtime.Meta.Data;
using QZEngine.Runtime.Services;
using QZEngine.Runtime.Utils.DataPipeline;
using QZEngine.Runtime.Utils.DataPipeline.MiddleWare;

namespace QZEngine.Runtime.Utils.Runtime.Utils.DataPipeline.MiddleWare;

/// <summary>
/// Converts every message with a pre-process step and stores the result as one pooled wrapper row of a keyed
/// store, as <see cref="PooledSingleDatabaseMiddleWare{TRawData, TK, TResult}"/> does. A failed validity check
/// on the message returns false and so stops the pipeline.
/// </summary>
public class PooledSingleDatabaseMiddleWare<TRsp, TRawData, TK, TResult> : IDatabaseMiddleWare<TRsp>
    where TK : notnull
    where TResult : class, IDataRowWithNetData<TK, TRawData>, IData, new()
{
    private readonly bool _createNew;
    private readonly TResult? _tmpData;
    private readonly Database<TK, TResult> _database;
    private readonly IReferencePool<TResult> _referencePool;
    private readonly Func<TRsp, bool>? _validCheck;
    private readonly Func<TRsp, TRawData> _preProcess;

    /// <summary>As the three-parameter stage, with the message converted by <paramref name="preProcess"/> first.</summary>
    public PooledSingleDatabaseMiddleWare(Database<TK, TResult> database, Func<TRsp, TRawData> preProcess, bool createNew, Func<TRsp, bool>? validCheck)
    {
        _database = database;
        _preProcess = preProcess;
        _createNew = createNew;
        _validCheck = validCheck;
        _referencePool = QZServices.GetRequired<IReferencePoolService>().GetPool<TResult>();
        if (!createNew) _tmpData = _referencePool.Get();
    }

    /// <inheritdoc />
    public bool DoProcess(TRsp data)
    {
        if (_validCheck is not null && !_validCheck(data)) return false;
        ProcessWithoutClean(_preProcess(data));
        return true;
    }

    private void ProcessWithoutClean(TRawData data)
    {
        if (_createNew) PooledDatabaseUtils.CreateNew(_database, _referencePool, data);
        else PooledDatabaseUtils.Upsert(_database, _tmpData!, _referencePool, data);
    }
}
