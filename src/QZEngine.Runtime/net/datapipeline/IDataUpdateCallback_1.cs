namespace QZEngine.Runtime.Utils.Runtime.Utils.DataPipeline;

/// <summary>Called on a stored row that a pooled pipeline stage refreshed in place.</summary>
public interface IDataUpdateCallback<in T>
{
    /// <summary>The row was refreshed from <paramref name="data"/>.</summary>
    void AfterUpdate(T data);
}
