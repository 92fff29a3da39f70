/*
 * Checks the Collection helpers for comparing arrays, picking a random element and parsing enums.
 * The random tests set no seed and rely on repeated draws instead.
 */
using QZEngine.Runtime.Utils.Common;

namespace QZEngine.Runtime.Tests.Utils.Common;

public sealed class CollectionTests
{
    private enum Kind
    {
        None,
        Hero,
        /// <summary>
        /// The gap in the numbering shows that "7" is parsed as the underlying value, not as a
        /// position.
        /// </summary>
        Boss = 7,
    }

    [Fact]
    public void ArraysEqual_table()
    {
        int[] a = [1, 2];
        Assert.True(Collection.ArraysEqual(a, a));
        Assert.True(Collection.ArraysEqual<int>(null, null));
        Assert.True(Collection.ArraysEqual(Array.Empty<int>(), []));
        Assert.True(Collection.ArraysEqual(["x", null], new string?[] { "x", null }));
        // Null equals null, but it is not the same as an empty array.
        Assert.False(Collection.ArraysEqual(null, Array.Empty<int>()));
        Assert.False(Collection.ArraysEqual([1, 2], new[] { 1 }));
        Assert.False(Collection.ArraysEqual([1, 2], new[] { 1, 3 }));
    }

    [Fact]
    public void GetRandomItemFromList_of_one_element_always_gives_it_and_of_none_the_default()
    {
        for (var i = 0; i < 20; i++) Assert.Equal("only", Collection.GetRandomItemFromList(["only"]));
        Assert.Null(Collection.GetRandomItemFromList(new List<string>()));
        Assert.Equal(0, Collection.GetRandomItemFromList(Array.Empty<int>()));
    }

    [Fact]
    public void GetRandomItemFromList_reaches_every_element()
    {
        var seen = new HashSet<int>();
        // Stops once all three values were seen. With even odds, 500 draws missing one of them is
        // practically impossible, so the cap only keeps a broken picker from looping forever.
        for (var i = 0; i < 500 && seen.Count < 3; i++) seen.Add(Collection.GetRandomItemFromList([1, 2, 3]));
        Assert.Equal(3, seen.Count);
    }

    [Fact]
    public void ToEnum_takes_exact_names_and_numbers()
    {
        Assert.Equal(Kind.Hero, Collection.ToEnum<Kind>("Hero"));
        Assert.Equal(Kind.Boss, Collection.ToEnum<Kind>("7"));
        // Case matters, and an unknown name throws instead of giving a default.
        Assert.Throws<ArgumentException>(() => Collection.ToEnum<Kind>("hero"));
        Assert.Throws<ArgumentException>(() => Collection.ToEnum<Kind>("Dragon"));
    }
}
