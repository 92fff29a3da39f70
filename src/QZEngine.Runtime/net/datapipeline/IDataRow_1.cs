namespace QZEngine.Runtime.Utils.DataPipeline;

/// <summary>A row kept by a keyed store under its <see cref="PrimaryId"/>.</summary>
public interface IDataRow<out T>
{
    /// <summary>The key under which a keyed store keeps the row.</summary>
    T PrimaryId { get; }
}
