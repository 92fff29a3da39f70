using QZEngine.Runtime.Meta.Data;
using QZEngine.Runtime.Utils.DataPipeline;
using QZEngine.Runtime.Utils.DataPipeline.MiddleWare;

namespace QZEngine.Runtime.Utils.Runtime.Utils.DataPipeline.MiddleWare;

/// <summary>Empties a pooled keyed store on every datum (the datum itself is not used) and gives its rows back.</summary>
public class ClearPooledDatabaseMiddleWare<TRawData, TK, TResult> : IDatabaseMiddleWare<TRawData>
    where TK : notnull
    where TResult : class, IDataRow<TK>, IData, new()
{
    private readonly Database<TK, TResult> _database;

    public ClearPooledDatabaseMiddleWare(Database<TK, TResult> database)
    {
        _database = database;
    }

    /// <inheritdoc />
    public bool DoProcess(TRawData data)
    {
        PooledDatabaseUtils.ClearDatabase(_database);
        return true;
    }
}
