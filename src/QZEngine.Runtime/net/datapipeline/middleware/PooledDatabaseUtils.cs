using QZEngine.Runtime.Meta;
using QZEngine.Runtime.Meta.Data;
using QZEngine.Runtime.Services.AutoCollector;
using QZEngine.Runtime.Utils.DataPipeline;

namespace QZEngine.Runtime.Utils.Runtime.Utils.DataPipeline.MiddleWare;

/// <summary>The steps that the pooled stages share: emptying a pooled store, and storing one datum.</summary>
public static class PooledDatabaseUtils
{
    /// <summary>
    /// Empties a pooled keyed store and gives its rows back to their pool. The store raises its removal events
    /// first, so handlers see live rows; the rows go back to the pool (which disposes them again) after that.
    /// When a removal handler throws, the rows stay marked and in the store, and the failure passes on.
    /// </summary>
    public static void ClearDatabase<TK, TResult>(Database<TK, TResult> database)
        where TK : notnull where TResult : class, IDataRow<TK>, IData, new()
    {
        var rows = new AutoClearList<TResult>(false);
        try
        {
            database.GetAll(rows.List);
            database.ClearForMiddleWare();
            var list = rows.List;
            for (var i = 0; i < list.Count; i++) list[i].ReturnToPool();
        }
        finally
        {
            rows.Dispose();
        }
    }

    /// <summary>The upsert of one datum: refresh the row stored under its key in place, or store a fresh pooled row.</summary>
    internal static void Upsert<TK, TResult, TData>(Database<TK, TResult> database, TResult keyRow, IReferencePool<TResult> pool, TData data)
        where TK : notnull where TResult : class, IDataRowWithNetData<TK, TData>, IData, new()
    {
        var stored = database.Find(keyRow.GetPrimaryID(data));
        if (stored is not null)
        {
            stored.SetNetData(data);
            if (stored is IDataUpdateCallback<TData> callback) callback.AfterUpdate(data);
            database.Touch(stored);
            return;
        }

        database.AddAndSetNetData(pool.Get().MarkReturnBySelf(), data);
    }

    /// <summary>Stores a fresh pooled row for one datum and gives a replaced row back to its pool.</summary>
    internal static void CreateNew<TK, TResult, TData>(Database<TK, TResult> database, IReferencePool<TResult> pool, TData data)
        where TK : notnull where TResult : class, IDataRowWithNetData<TK, TData>, IData, new()
    {
        var replaced = database.AddAndSetNetData(pool.Get().MarkReturnBySelf(), data);
        replaced?.ReturnToPool();
    }
}
