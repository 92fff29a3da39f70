namespace QZEngine.Runtime.UnionDataSource;

/// <summary>Index translation of a combined list data source.</summary>
public interface IIndexConverter
{
    int ConvertIndex(int index);

    int InverseConvertIndex(int index);
}
