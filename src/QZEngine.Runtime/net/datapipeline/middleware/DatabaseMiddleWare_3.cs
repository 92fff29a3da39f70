using QZEngine.Runtime.Meta.Data;

namespace QZEngine.Runtime.Utils.DataPipeline.MiddleWare;

/// <summary>
/// Converts every datum into one row and saves it in a single-row store. Clean-before-process empties the store
/// with its plain dispose first, which fails on an owned store.
/// </summary>
public class DatabaseMiddleWare<TRawData, TResult, TDatabase> : IDatabaseMiddleWare<TRawData>
    where TResult : class, IDataRow, IData, new()
    where TDatabase : IDatabase<TResult>, new()
{
    private readonly Func<TRawData, TResult?> _process;
    private readonly TDatabase _database;
    private readonly bool _cleanBeforeProcess;

    public DatabaseMiddleWare(TDatabase database, bool cleanBeforeProcess, Func<TRawData, TResult?> process)
    {
        _database = database;
        _cleanBeforeProcess = cleanBeforeProcess;
        _process = process;
    }

    /// <inheritdoc />
    public bool DoProcess(TRawData data)
    {
        if (_cleanBeforeProcess) _database.Dispose();
        _database.Save(_process(data));
        return true;
    }
}
