using QZEngine.Runtime.Meta.Data;

namespace QZEngine.Runtime.Utils.DataPipeline;

/// <summary>A store of rows by their primary id.</summary>
public interface IDatabase<TK, TV> : IDatabase where TK : notnull where TV : class, IDataRow<TK>, IData, new()
{
    /// <summary>Stores <paramref name="value"/> under its primary id and returns the row it replaced, or none.</summary>
    TV? Add(TV value);

    /// <summary>Appends every stored row for which <paramref name="filter"/> is true to <paramref name="result"/>.</summary>
    void GetAll(Func<TV, bool> filter, ICollection<TV> result);

    /// <summary>Appends every stored row to <paramref name="result"/>.</summary>
    void GetAll(ICollection<TV> result);
}
