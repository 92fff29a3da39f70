/*
 * Checks index conversion in both directions for a data source with a converter and for one
 * without.
 */
using QZEngine.Runtime.UnionDataSource;

namespace QZEngine.Runtime.Tests.Services.Aot;

public sealed class UnionDataSourceExtensionTests
{
    [Fact]
    public void Data_sources_without_a_converter_keep_their_indices()
    {
        Assert.Equal(5, new PlainSource().ConvertIndex(5));
        Assert.Equal(5, new PlainSource().InverseConvertIndex(5));
        Assert.Equal(15, new ShiftedSource().ConvertIndex(5));
        Assert.Equal(-5, new ShiftedSource().InverseConvertIndex(5));
    }

    /// <summary>
    /// It declares no members, so ConvertIndex and InverseConvertIndex bind to extension methods
    /// here, which must hand 5 back unchanged.
    /// </summary>
    private sealed class PlainSource : IUnionDataSource;

    private sealed class ShiftedSource : IUnionDataSource, IIndexConverter
    {
        public int ConvertIndex(int index) => index + 10;

        public int InverseConvertIndex(int index) => index - 10;
    }
}
