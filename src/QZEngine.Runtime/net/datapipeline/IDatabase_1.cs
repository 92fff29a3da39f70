using QZEngine.Runtime.Meta.Data;

namespace QZEngine.Runtime.Utils.DataPipeline;

/// <summary>A single-row store.</summary>
public interface IDatabase<TV> : IDatabase where TV : class, IDataRow, IData, new()
{
    /// <summary>The current row, or none.</summary>
    TV? Data { get; }

    /// <summary>Stores <paramref name="value"/> in place of the current row and returns the previous row, or none.</summary>
    TV? Save(TV? value);
}
