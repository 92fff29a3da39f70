namespace QZEngine.Runtime.Utils.Runtime.Utils.DataPipeline;

/// <summary>Called on a row right after a store took it in.</summary>
public interface IDataChangeCallbacks<in T>
{
    /// <summary>The row was stored; <paramref name="preDataRow"/> is the row it replaced (already released), or none.</summary>
    void AfterCreate(T? preDataRow);
}
