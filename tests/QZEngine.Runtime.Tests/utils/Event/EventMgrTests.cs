/*
 * Checks the static callback bus that keeps, per event type, callbacks of a single delegate type.
 * The first callback added sets that type, and adding or removing a callback of another type is
 * refused with an error log rather than an exception. A broadcast whose arguments do not fit the
 * type calls nothing. State is static, so the base fixture clears it and attaches the logger
 * around each test.
 */
using QZEngine.Runtime.Meta;
using QZEngine.Runtime.Utils.Event;

namespace QZEngine.Runtime.Tests.Utils.Event;

public class EventMgrTests : EventBusFixture
{
    private const EvtType Hit = (EvtType)7;

    [Fact]
    public void First_callback_fixes_the_type_until_the_last_one_is_removed()
    {
        var calls = new List<string>();
        EventMgr.EventCallBack<float> onFloat = f => calls.Add("float " + f);
        EventMgr.EventCallBack<int> onInt = i => calls.Add("int " + i);
        EventMgr.AddListerner(Hit, onFloat);

        EventMgr.AddListerner(Hit, onInt);
        // The refusal names the type already in force, the float callback, shown as System.Single.
        var error = Assert.Single(Log.Lines, l => l.Level == LogLevel.Error).Text;
        Assert.StartsWith("添加监听错误，事件类型7的委托类型应该为", error);
        Assert.Contains("EventCallBack`1[System.Single]", error);

        EventMgr.RemoveListerner(Hit, onInt);
        Assert.StartsWith("移除监听错误，事件类型7", Log.Lines[^1].Text);
        EventMgr.BroadCastEvent(Hit, 1.5f);
        // The 2 is an int, so it does not match the float callback and is not converted; only 1.5
        // arrives.
        EventMgr.BroadCastEvent(Hit, 2);
        Assert.Equal(["float 1.5"], calls);

        EventMgr.RemoveListerner(Hit, onFloat);
        // With the last float callback gone the event type is free again, and the int callback
        // refused earlier is now accepted.
        EventMgr.AddListerner(Hit, onInt);
        EventMgr.BroadCastEvent(Hit, 3);
        Assert.Equal(["float 1.5", "int 3"], calls);
    }

    [Fact]
    public void Broadcast_of_another_arity_or_argument_type_calls_nothing()
    {
        var calls = 0;
        EventMgr.AddListerner<int, string>(Hit, (_, _) => calls++);
        // Four misfits in turn: no argument, too few, the right types in the wrong order, and one
        // too many.
        EventMgr.BroadCastEvent(Hit);
        EventMgr.BroadCastEvent(Hit, 1);
        EventMgr.BroadCastEvent(Hit, "1", 1);
        EventMgr.BroadCastEvent(Hit, 1, "a", 2);
        Assert.Equal(0, calls);
        EventMgr.BroadCastEvent(Hit, 1, "a");
        Assert.Equal(1, calls);
    }

    [Fact]
    public void Callbacks_run_in_order_added_twice_twice_and_removal_takes_one()
    {
        var calls = new List<string>();
        EventMgr.EventCallBack a = () => calls.Add("a");
        EventMgr.EventCallBack b = () => calls.Add("b");
        EventMgr.AddListerner(Hit, a);
        EventMgr.AddListerner(Hit, b);
        EventMgr.AddListerner(Hit, a);
        EventMgr.BroadCastEvent(Hit);
        Assert.Equal(["a", "b", "a"], calls);

        calls.Clear();
        // Removal takes the last matching entry: a, b, a becomes a, b and not b, a.
        EventMgr.RemoveListerner(Hit, a);
        EventMgr.BroadCastEvent(Hit);
        Assert.Equal(["a", "b"], calls);
    }

    [Fact]
    public void Changes_made_by_a_callback_take_effect_at_the_next_broadcast()
    {
        var calls = new List<string>();
        EventMgr.EventCallBack<int> late = i => calls.Add("late " + i);
        EventMgr.EventCallBack<int> second = i => calls.Add("second " + i);
        EventMgr.AddListerner<int>(Hit, i =>
        {
            calls.Add("first " + i);
            // The running broadcast keeps the callbacks it started with, so "second" still gets 1
            // and "late" waits. During the next broadcast "late" is added once more, but that copy
            // waits too, so "late 2" appears once.
            EventMgr.RemoveListerner(Hit, second);
            EventMgr.AddListerner(Hit, late);
        });
        EventMgr.AddListerner(Hit, second);

        EventMgr.BroadCastEvent(Hit, 1);
        Assert.Equal(["first 1", "second 1"], calls);
        calls.Clear();
        EventMgr.BroadCastEvent(Hit, 2);
        Assert.Equal(["first 2", "late 2"], calls);
    }

    [Fact]
    public void Remove_all_and_release_forget_the_callbacks()
    {
        var calls = 0;
        EventMgr.AddListerner(Hit, () => calls++);
        EventMgr.AddListerner((EvtType)8, () => calls++);
        EventMgr.RemoveAllListerner(Hit);
        EventMgr.BroadCastEvent(Hit);
        // Removing all callbacks also frees the delegate type, so a string callback is accepted.
        // It adds 10, so a surviving old callback would show up as a different total.
        EventMgr.AddListerner<string>(Hit, _ => calls += 10);
        EventMgr.BroadCastEvent(Hit, "now a text event");
        Assert.Equal(10, calls);

        EventMgr.Release();
        EventMgr.BroadCastEvent((EvtType)8);
        Assert.Equal(10, calls);
    }

    [Fact]
    public void Refusals_are_silent_without_a_logger()
    {
        EventMgr.Logger = null;
        EventMgr.AddListerner<int>(Hit, _ => { });
        // The long callback conflicts with the int one; with no logger set the refusal must
        // neither throw nor write.
        EventMgr.AddListerner<long>(Hit, _ => { });
        Assert.Empty(Log.Lines);
    }
}
