/*
 * Checks the two stores of DataCacheModule: a memo that fills itself from a factory, and a record
 * of the value seen at the last look. The module is reached through an owner, and both stores must
 * vanish when the owner returns it.
 */
using QZEngine.Runtime.Module;

namespace QZEngine.Runtime.Tests.Services.Module;

public sealed class DataCacheModuleTests : RuntimeServicesBase
{
    private readonly Owner _owner = new();
    private int _factoryCalls;

    /// <summary>
    /// Asks the owner on each access, so after ReturnModule the next use mounts a new, empty
    /// module.
    /// </summary>
    private DataCacheModule Cache => _owner.GetModule<DataCacheModule>()!;

    /// <summary>
    /// The second element is the running call count, so a list shows which factory call made it:
    /// the first call for "hp" gives [2, 1].
    /// </summary>
    private List<int> Make(string key)
    {
        _factoryCalls++;
        return [key.Length, _factoryCalls];
    }

    /// <summary>
    /// "hp" is call 1 and "mana" call 2, so after clearing, "hp" is made by call 3 and reads [2,
    /// 3].
    /// </summary>
    [Fact]
    public void The_memo_asks_the_factory_once_per_key_until_the_key_is_cleared()
    {
        var first = Cache.GetCachedValue<List<int>>("hp", Make);
        var second = Cache.GetCachedValue<List<int>>("hp", Make);
        Cache.GetCachedValue<List<int>>("mana", Make);
        Cache.ClearCachedValue("hp");
        var third = Cache.GetCachedValue<List<int>>("hp", Make);

        Assert.Equal([2, 1], first);
        Assert.Equal([2, 1], second);
        Assert.Equal([2, 3], third);
        Assert.Equal(3, _factoryCalls);
    }

    [Fact]
    public void Every_read_is_a_fresh_copy()
    {
        var first = Cache.GetCachedValue<List<int>>("hp", Make)!;
        first.Add(99);

        Assert.Equal([2, 1], Cache.GetCachedValue<List<int>>("hp", Make));
    }

    /// <summary>
    /// The last line proves that the default was not stored: a remembered 0 would be returned
    /// instead of 5.
    /// </summary>
    [Fact]
    public void Without_an_entry_or_a_factory_the_memo_answers_the_default_and_stores_nothing()
    {
        Assert.Equal(0, Cache.GetCachedValue<int>("missing", null));
        Assert.Null(Cache.GetCachedValue<List<int>>("missing", null));
        Assert.Equal(5, Cache.GetCachedValue<int>("missing", _ => 5));
    }

    /// <summary>
    /// "text" cannot be read as an int, so the failure is logged and the factory's 42 replaces the
    /// entry. The next read returns 42 and not 7, so the replacement was stored.
    /// </summary>
    [Fact]
    public void An_entry_that_does_not_read_back_as_the_type_asks_the_factory_again()
    {
        Cache.GetCachedValue<string>("k", _ => "text");

        Assert.Equal(42, Cache.GetCachedValue<int>("k", _ => 42));
        Assert.Equal(42, Cache.GetCachedValue<int>("k", _ => 7));
        Assert.Contains(Log.Errors, e => e.StartsWith("Exception:", StringComparison.Ordinal));
    }

    /// <summary>
    /// Each look returns the stored value as previous and then stores the current one. The first
    /// look finds nothing and returns false with 0; the second gives 10 and 25, which leaves 25 as
    /// the previous value.
    /// </summary>
    [Fact]
    public void The_previous_value_is_the_one_seen_at_the_last_look()
    {
        var value = 10;
        Assert.False(Cache.GetCurAndPreCachedValue<int>("gold", _ => value, out var pre, out var cur));
        Assert.Equal((0, 10), (pre, cur));

        value = 25;
        Assert.True(Cache.GetCurAndPreCachedValue<int>("gold", _ => value, out pre, out cur));
        Assert.Equal((10, 25), (pre, cur));

        Assert.True(Cache.GetPreCachedValue<int>("gold", out var last));
        Assert.Equal(25, last);
        Cache.ClearPreCachedValue("gold");
        Assert.False(Cache.GetPreCachedValue<int>("gold", out last));
        Assert.Equal(0, last);
    }

    [Fact]
    public void Both_stores_die_with_the_module()
    {
        Cache.GetCachedValue<int>("a", _ => 1);
        Cache.GetCurAndPreCachedValue<int>("b", _ => 2, out _, out _);

        _owner.ReturnModule<DataCacheModule>();

        Assert.Equal(0, Cache.GetCachedValue<int>("a", null));
        Assert.False(Cache.GetPreCachedValue<int>("b", out _));
    }
}
