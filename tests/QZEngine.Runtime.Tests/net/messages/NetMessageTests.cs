/*
 * Checks the text dump of NetMessage and the reuse and time-out of NetRequest records. The nested
 * message classes give the dump one shape each: a number, a null, a list, a map and another
 * message. The request pool is static, so it is reset before and after each test. Time comes from
 * the scripted clock, so the time-out test sets the elapsed milliseconds exactly.
 */
using QZEngine.Runtime.Net;
using QZEngine.Runtime.Tests.Services;

namespace QZEngine.Runtime.Tests.Networking.Messages;

public sealed class NetMessageTests : RuntimeServicesBase
{
    public NetMessageTests() => NetRequest.ResetForTests();

    public override void Dispose()
    {
        NetRequest.ResetForTests();
        base.Dispose();
    }

    public static TheoryData<NetMessage, string> Dumps => new()
    {
        { new Flat { Value = 7 }, "Flat:{\n\tValue = 7,\n}" },
        { new WithNull(), "WithNull:{\n\tName = Null }}" },
        { new WithList { Items = [1, 2] }, "WithList:{\n\tItems = [\n\t\t1,\n\t\t2,\n\t ]\n}" },
        { new WithMap { Map = new Dictionary<string, int> { ["a"] = 1 } }, "WithMap:{\n\tMap = {\n\t\t[a] : 1,\n\t }\n}" },
    };

    [Theory]
    [MemberData(nameof(Dumps))]
    public void The_text_dump_lists_the_public_properties_and_ends_at_depth_1(NetMessage message, string expected)
    {
        Assert.Equal(expected, message.ToString());
        // ToString works with the indentation depth held in the message itself, so it must put the
        // depth back to 1; otherwise the second dump would be indented differently.
        Assert.Equal(1, message.tab);
        Assert.Equal(expected, message.ToString());
    }

    [Fact]
    public void A_nested_message_dump_leaves_every_message_at_depth_1()
    {
        var inner = new Flat { Value = 1 };
        var outer = new Nested { Inner = inner };

        var text = outer.ToString();

        Assert.StartsWith("Nested:{\n\tInner = {\n", text, StringComparison.Ordinal);
        Assert.Contains("Value = 1,", text, StringComparison.Ordinal);
        Assert.Equal((1, 1), (outer.tab, inner.tab));
    }

    [Fact]
    public void A_returned_record_comes_back_cleared_with_its_stat_and_times_out_only_after_whole_seconds()
    {
        var record = NetRequest.Get();
        var stat = record.NetRequestStat;
        record.RequestId = 9;
        record.CallBack = static (_, _) => { };
        record.Message = new Flat();
        NetRequest.Put(record);

        // Put clears the id, the callback and the message, but the record keeps its NetRequestStat
        // object, so a reference to the stat taken before the return still points at the one in
        // use.
        var again = NetRequest.Get();
        Assert.Same(record, again);
        Assert.Same(stat, again.NetRequestStat);
        Assert.Equal((0, null, null), (again.RequestId, again.CallBack, again.MessageName));

        again.Message = new Flat();
        again.TimeOutDuration = 10;
        again.NetRequestStat.RequestTime = Clock.LocalSeconds;
        // The clock counts milliseconds and the wait counts whole seconds. After 999 ms the wait
        // is 0; after 10,000 ms it equals the limit of 10 and is not yet a time-out; after 11,000
        // ms it is.
        Clock.LocalNow += 999;
        Assert.Equal(0, again.WaitDuration);
        Clock.LocalNow += 9_001;
        Assert.False(again.IsTimeOut);
        Clock.LocalNow += 1_000;
        Assert.True(again.IsTimeOut);
        Assert.Equal(typeof(Flat).FullName, again.MessageName);
    }

    public sealed class Flat : NetMessage
    {
        public int Value { get; set; }
    }

    public sealed class WithNull : NetMessage
    {
        public string? Name { get; set; }
    }

    public sealed class WithList : NetMessage
    {
        public List<int> Items { get; set; } = new();
    }

    public sealed class WithMap : NetMessage
    {
        public Dictionary<string, int> Map { get; set; } = new();
    }

    public sealed class Nested : NetMessage
    {
        public Flat? Inner { get; set; }
    }
}
