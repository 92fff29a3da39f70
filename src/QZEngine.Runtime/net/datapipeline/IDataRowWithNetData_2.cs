using QZEngine.Runtime.Meta.Data;

namespace QZEngine.Runtime.Utils.DataPipeline;

/// <summary>A row that wraps one network datum of type <typeparamref name="TNet"/>.</summary>
public interface IDataRowWithNetData<out TK, in TNet> : INetDataWrapper<TNet>, IDataRow<TK>
{
    /// <summary>The key that a row filled from <paramref name="netData"/> would have; fills nothing.</summary>
    TK GetPrimaryID(TNet netData);
}
