/*
 * Checks the handles that borrow a list, dictionary or other collection from the pool service and
 * give it back on Dispose. Each test that needs pools first installs PoolServiceSetting, then
 * takes a handle, keeps a reference to the collection inside, disposes the handle and asks for
 * another one. Reference identity then shows whether the same object came back, and its content
 * shows whether it was cleared.
 */
using QZEngine.Runtime.Tests.TestSupport;
using QZEngine.Runtime.Meta;
using QZEngine.Runtime.Services;
using QZEngine.Runtime.Services.AutoCollector;

namespace QZEngine.Runtime.Tests.Services.AutoCollector;

public sealed class AutoClearCollectionsTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so this is built before the
    /// test body and disposed after it.
    /// </summary>
    private readonly ProcessReset _reset = new(RuntimeReset.Services);

    public void Dispose() => _reset.Dispose();

    [Fact]
    public void Without_a_container_taking_a_collection_fails()
    {
        Assert.Throws<InvalidOperationException>(() => new AutoClearList<int>(false));
        // A default handle runs no constructor, so the missing service only shows when a member is
        // used.
        var handle = default(AutoClearDictionary<int, int>);
        Assert.Throws<InvalidOperationException>(() => handle.Count);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_disposed_list_goes_back_empty_and_is_handed_out_next(bool isUnsafe)
    {
        QZServices.SetUpBaseService<PoolServiceSetting>();
        var list = new AutoClearList<int>(isUnsafe);
        list.Add(1);
        list.Add(2);
        list.Add(3);
        var held = list.List;
        Assert.Equal([1, 2, 3], list.ToArray());
        Assert.Equal(3, list.Count);
        Assert.Equal(2, list[1]);

        list.Dispose();
        // The second Dispose must not return the list again, or next and other below would both
        // receive the same instance.
        list.Dispose();

        using var next = new AutoClearList<int>(isUnsafe);
        Assert.Same(held, next.List);
        Assert.Equal(0, next.Count);
        using var other = new AutoClearList<int>(isUnsafe);
        Assert.NotSame(held, other.List);
    }

    [Fact]
    public void A_default_list_handle_takes_from_the_lock_free_pool_on_first_use()
    {
        QZServices.SetUpBaseService<PoolServiceSetting>();
        var pool = QZServices.GetRequired<IReferencePoolService>().GetPool<List<string>>();
        var pooled = new List<string>();
        // Seeding the pool makes the source visible: the handle can only end up with this very
        // list if its first Add took it from GetPool.
        pool.Return(pooled);

        var list = default(AutoClearList<string>);
        list.Add("a");
        var sum = 0;
        foreach (var item in list) sum += item.Length;

        Assert.Same(pooled, list.List);
        Assert.Equal(1, sum);
        list.Dispose();
        Assert.Same(pooled, pool.Get());
        Assert.Empty(pooled);
    }

    [Fact]
    public void A_dictionary_adds_replaces_and_goes_back_empty()
    {
        QZServices.SetUpBaseService<PoolServiceSetting>();
        var dict = new AutoClearDictionary<string, int>(false);
        dict.Add("a", 1);
        dict.Set("a", 2);
        dict["b"] = 3;

        Assert.Throws<ArgumentException>(() => dict.Add("a", 9));
        Assert.Equal(2, dict["a"]);
        Assert.True(dict.ContainsKey("b"));
        Assert.True(dict.ContainsValue(3));
        Assert.False(dict.TryGetValue("c", out var missing));
        Assert.Equal(0, missing);
        Assert.Throws<KeyNotFoundException>(() => dict["c"]);
        Assert.Equal(2, dict.Count);
        // Taken while the handle still owns the dictionary, so its content can be checked after
        // the return.
        var held = dict.Dict;

        dict.Dispose();

        Assert.Empty(held);
        using var next = new AutoClearDictionary<string, int>(false);
        Assert.Same(held, next.Dict);
    }

    [Fact]
    public void A_general_collection_goes_back_without_being_cleared_once()
    {
        QZServices.SetUpBaseService<PoolServiceSetting>();
        var handle = new AutoClearCollection<HashSet<int>, int>(false);
        handle.Collection.Add(7);
        var set = handle.Collection;

        handle.Dispose();
        handle.Dispose();

        var pool = QZServices.GetRequired<IReferencePoolService>().GetPool<HashSet<int>>();
        Assert.Same(set, pool.Get());
        // The 7 survives because this handle type does not clear, unlike the list and dictionary
        // handles. Whoever takes the set next sees the old content.
        Assert.Equal([7], set);
        // A different instance here shows that two disposals put the set back only once.
        Assert.NotSame(set, pool.Get());
    }
}
