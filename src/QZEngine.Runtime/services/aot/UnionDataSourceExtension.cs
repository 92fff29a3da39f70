namespace QZEngine.Runtime.UnionDataSource;

/// <summary>Optional index translation: a data source without a converter keeps its indices.</summary>
public static class UnionDataSourceExtension
{
    public static int ConvertIndex(this IUnionDataSource dataSource, int index) =>
        dataSource is IIndexConverter converter ? converter.ConvertIndex(index) : index;

    public static int InverseConvertIndex(this IUnionDataSource dataSource, int index) =>
        dataSource is IIndexConverter converter ? converter.InverseConvertIndex(index) : index;
}
