/*
 * Pins down how the static event bus calls listeners, which are stored per event number under a
 * listener id. A deferred fire hands a routine to the installed host and the walk happens when
 * that host steps it; a synchronous fire walks inside the call and needs no host. The stepped host
 * lets a test act between the fire and the walk. The base fixture empties the bus around each
 * test.
 */
using QZEngine.Runtime.Meta;
using QZEngine.Runtime.Utils.Event;

namespace QZEngine.Runtime.Tests.Utils.Event;

public class EventCenterTests : EventBusFixture
{
    private const int Login = 3;

    private static Dictionary<string, AnyValue> Args(int level) => new() { ["level"] = AnyValue.New(level) };

    [Fact]
    public void Deferred_fire_walks_in_the_first_step_of_its_routine_and_ends_there()
    {
        var host = new SteppedRoutineHost();
        EventCenter.CoroutineService = host;
        var seen = new List<int>();
        EventCenter.RegisterListener("hud", Login, (e, a) => seen.Add(a!["level"].GetValue<int>()));

        EventCenter.FireEvent(Login, args: Args(5));
        // The fire only queued a routine: nothing has been called and the host holds one routine.
        Assert.Empty(seen);
        Assert.Equal(1, host.Running);

        host.Step();
        Assert.Equal([5], seen);
        Assert.Equal(0, host.Running);
        // One step both walked the listeners and finished the routine, so a further step has
        // nothing left to deliver twice.
        host.Step();
        Assert.Equal([5], seen);
    }

    [Fact]
    public void Deferred_fire_sees_listeners_as_they_are_at_its_step()
    {
        var host = new SteppedRoutineHost();
        EventCenter.CoroutineService = host;
        var seen = new List<string>();
        EventCenter.RegisterListener("early", Login, (_, _) => seen.Add("early"));
        EventCenter.FireEvent(Login);
        // Listeners are looked up when the routine runs, not when the event is fired, so "early"
        // is missed and "late" is called.
        EventCenter.UnregisterListener("early", Login);
        EventCenter.RegisterListener("late", Login, (_, _) => seen.Add("late"));
        host.Step();
        Assert.Equal(["late"], seen);
    }

    [Fact]
    public void Deferred_fire_without_a_routine_host_is_a_clear_error()
    {
        // The fixture leaves the host null, so the deferred form, which is the default, throws at
        // the call itself.
        var error = Assert.Throws<InvalidOperationException>(() => EventCenter.FireEvent(Login));
        Assert.Contains("CoroutineService", error.Message);
    }

    [Fact]
    public void Synchronous_fire_calls_now_and_drops_listeners_without_action()
    {
        var seen = new List<(string, int)>();
        EventCenter.RegisterListener("a", Login, (e, _) => seen.Add(("a", e)));
        // A null action is accepted at registration; the walk passes over it and its key is gone
        // afterwards, leaving a and b in order.
        EventCenter.RegisterListener("empty", Login, null);
        EventCenter.RegisterListener("b", Login, (e, _) => seen.Add(("b", e)));

        EventCenter.FireEvent(Login, isSync: true);

        Assert.Equal([("a", Login), ("b", Login)], seen);
        Assert.Equal(["a", "b"], EventCenter.EventActions[Login].Keys);
    }

    [Fact]
    public void A_listener_removed_during_the_walk_before_its_turn_is_not_called_and_one_added_waits()
    {
        var seen = new List<string>();
        EventCenter.RegisterListener("first", Login, (_, _) =>
        {
            seen.Add("first");
            // The walk must survive changes to its own listener table: "second" loses its turn,
            // and "third" is first called by the next fire.
            EventCenter.UnregisterListenerAll("second");
            EventCenter.RegisterListener("third", Login, (_, _) => seen.Add("third"));
        });
        EventCenter.RegisterListener("second", Login, (_, _) => seen.Add("second"));

        EventCenter.FireEvent(Login, isSync: true);
        Assert.Equal(["first"], seen);
        EventCenter.FireEvent(Login, isSync: true);
        // In the second fire "first" registers "third" over the existing entry before its turn
        // comes, and it is still called just once.
        Assert.Equal(["first", "first", "third"], seen);
    }

    [Fact]
    public void Registering_an_id_twice_reports_it_and_the_newer_action_wins()
    {
        var seen = new List<string>();
        EventCenter.RegisterListener("hud", Login, (_, _) => seen.Add("old"));
        // The repeat is logged as an error with event number 3, but it is not refused: the new
        // action takes over the id.
        EventCenter.RegisterListener("hud", Login, (_, _) => seen.Add("new"));
        EventCenter.FireEvent(Login, isSync: true);
        Assert.Equal(["new"], seen);
        Assert.Equal((LogLevel.Error, "listenerId hud Already Register 3 Event."), Assert.Single(Log.Lines));
    }

    [Fact]
    public void Unregister_all_leaves_the_emptied_maps_and_init_forgets_everything()
    {
        EventCenter.RegisterListener("hud", 1, (_, _) => { });
        EventCenter.RegisterListener("hud", 2, (_, _) => { });
        EventCenter.UnregisterListenerAll("hud");
        // Removing an id everywhere empties the maps of events 1 and 2 but keeps them; Init drops
        // the maps too.
        Assert.Equal(2, EventCenter.EventActions.Count);
        Assert.All(EventCenter.EventActions.Values, m => Assert.Empty(m));
        EventCenter.Init();
        Assert.Empty(EventCenter.EventActions);
        // Firing an event that has no map must simply return; the test passes by not throwing.
        EventCenter.FireEvent(1, isSync: true);
    }

    [Fact]
    public void A_throwing_listener_ends_a_synchronous_walk_at_the_caller()
    {
        var seen = new List<string>();
        EventCenter.RegisterListener("bad", Login, (_, _) => throw new InvalidOperationException("listener broke"));
        EventCenter.RegisterListener("after", Login, (_, _) => seen.Add("after"));
        // The exception leaves through FireEvent, so "after", registered later, never gets its
        // turn.
        Assert.Throws<InvalidOperationException>(() => EventCenter.FireEvent(Login, isSync: true));
        Assert.Empty(seen);
    }
}
