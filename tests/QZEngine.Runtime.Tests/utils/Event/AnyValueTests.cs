/*
 * Checks a holder for one value of any type and a map of such holders by name. A holder remembers
 * the type it was set as, and a read as any other type gives that type's default. The bare holder
 * logs an error on such a read, while the map stays quiet. The base fixture supplies the captured
 * log, so the log assertions see what the calls under test wrote.
 */
using QZEngine.Runtime.Meta;
using QZEngine.Runtime.Utils.Event;

namespace QZEngine.Runtime.Tests.Utils.Event;

public class AnyValueTests : EventBusFixture
{
    [Fact]
    public void A_value_reads_only_as_the_type_it_was_set_as()
    {
        var value = AnyValue.New(5);
        Assert.Equal(typeof(int), value.GetValueType());
        Assert.Equal(5, value.GetValue<int>());
        // No widening takes place: the 5 held as int reads as 0 when asked for as long, and that
        // one read leaves the single error line.
        Assert.Equal(0L, value.GetValue<long>());
        Assert.Equal((LogLevel.Error, "[AnyValue] Value Type: is Int32，expect Int64"), Assert.Single(Log.Lines));
    }

    [Fact]
    public void The_declared_type_is_kept_not_the_run_time_type()
    {
        // The type argument decides what is recorded, so reading as string gives null although the
        // object held is a string.
        var value = AnyValue.New<object>("text");
        Assert.Equal(typeof(object), value.GetValueType());
        Assert.Null(value.GetValue<string>());
        Assert.Equal("text", value.GetValue<object>());
    }

    [Fact]
    public void Setting_the_same_type_overwrites_and_another_type_replaces()
    {
        var value = new AnyValue();
        Assert.Null(value.GetValueType());
        Assert.Equal(0, value.GetValue<int>());
        // An unset holder has no type, so its read is logged as "is null"; the last line is taken
        // because only that read matters here.
        Assert.Equal("[AnyValue] Value Type: is null，expect Int32", Log.Lines[^1].Text);

        value.SetValue(1);
        value.SetValue(2);
        Assert.Equal(2, value.GetValue<int>());
        value.SetValue("two");
        Assert.Equal(typeof(string), value.GetValueType());
        Assert.Equal("two", value.GetValue<string>());
    }

    [Fact]
    public void Map_typed_set_replaces_and_reads_check_the_exact_type()
    {
        var map = new AnyValueMap();
        map.SetValue("gold", 10);
        map.SetValue("gold", "ten");

        Assert.Single(map);
        Assert.False(map.HasValue<int>("gold"));
        Assert.True(map.HasValue<string>("gold"));
        Assert.Equal("ten", map.GetValue<string>("gold"));
        Assert.Equal(7, map.GetValue("missing", 7));
        Assert.False(map.TryGetValue<int>("missing", out var missing));
        Assert.Equal(0, missing);
        Assert.False(map.TryGetValue<int>("gold", out _));
        Assert.Empty(Log.Lines);
    }

    [Fact]
    public void Map_untyped_set_refuses_a_duplicate_and_an_empty_entry_reads_as_absent()
    {
        var map = new AnyValueMap();
        map.SetValue("a", AnyValue.New(1));
        // This overload throws on a name already present and keeps the first value, unlike the
        // typed overload, which replaces.
        Assert.Throws<ArgumentException>(() => map.SetValue("a", AnyValue.New(2)));
        Assert.Equal(1, map.GetValue<int>("a"));

        // A null holder still occupies its name: lookups fall back to the default, yet the
        // enumeration below lists "none".
        map.SetValue("none", null!);
        Assert.False(map.HasValue<int>("none"));
        Assert.Equal(3, map.GetValue("none", 3));

        var names = new List<string>();
        foreach (var (name, _) in map) names.Add(name);
        Assert.Equal(["a", "none"], names);
    }
}
