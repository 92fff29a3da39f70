using QZEngine.Runtime.Meta.Data;

namespace QZEngine.Runtime.Utils.DataPipeline.MiddleWare;

/// <summary>
/// Converts every datum into a list of rows and adds them to a keyed store in list order. Clean-before-process
/// empties the store with its plain dispose first, which fails on an owned store.
/// </summary>
public class DatabaseListMiddleWare<TRawData, TK, TResultItem, TDatabase> : IDatabaseMiddleWare<TRawData>
    where TK : notnull
    where TResultItem : class, IDataRow<TK>, IData, new()
    where TDatabase : IDatabase<TK, TResultItem>, new()
{
    private readonly Func<TRawData, IList<TResultItem>> _process;
    private readonly TDatabase _database;
    private readonly bool _cleanBeforeProcess;

    public DatabaseListMiddleWare(TDatabase database, bool cleanBeforeProcess, Func<TRawData, IList<TResultItem>> process)
    {
        _database = database;
        _cleanBeforeProcess = cleanBeforeProcess;
        _process = process;
    }

    /// <inheritdoc />
    public bool DoProcess(TRawData data)
    {
        if (_cleanBeforeProcess) _database.Dispose();
        var rows = _process(data);
        for (var i = 0; i < rows.Count; i++) _database.Add(rows[i]);
        return true;
    }
}
