namespace QZEngine.Runtime.UnionDataSource;

/// <summary>Marker of a combined list data source.</summary>
public interface IUnionDataSource
{
}
