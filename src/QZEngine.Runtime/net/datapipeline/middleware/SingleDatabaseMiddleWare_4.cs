using QZEngine.Runtime.Meta.Data;

namespace QZEngine.Runtime.Utils.DataPipeline.MiddleWare;

/// <summary>
/// Converts every datum into one row and adds it to a keyed store. Clean-before-process empties the store with
/// its plain dispose first, which fails on an owned store.
/// </summary>
public class SingleDatabaseMiddleWare<TRawData, TK, TResult, TDatabase> : IDatabaseMiddleWare<TRawData>
    where TK : notnull
    where TResult : class, IDataRow<TK>, IData, new()
    where TDatabase : IDatabase<TK, TResult>, new()
{
    private readonly TDatabase _database;
    private readonly bool _cleanBeforeProcess;
    private readonly Func<TRawData, TResult> _process;

    public SingleDatabaseMiddleWare(TDatabase database, bool cleanBeforeProcess, Func<TRawData, TResult> process)
    {
        _database = database;
        _cleanBeforeProcess = cleanBeforeProcess;
        _process = process;
    }

    /// <inheritdoc />
    public bool DoProcess(TRawData data)
    {
        if (_cleanBeforeProcess) _database.Dispose();
        _database.Add(_process(data));
        return true;
    }
}
