/*
 * Runs deferred fires of the static event bus on a real coroutine service instead of a
 * hand-stepped one. Each test registers a listener, fires, lets a frame pass, then checks the
 * outcome and that the routine map is empty again.
 */
using Platform.Engine;
using QZEngine.Runtime.Tests.Platform;
using QZEngine.Runtime.Utils;
using QZEngine.Runtime.Utils.Coroutine;
using QZEngine.Runtime.Utils.Event;

namespace QZEngine.Runtime.Tests.Utils.Event;

/// <summary>Deferred fires on the shell's own routine host, which runs a routine's first step when it starts it.</summary>
public sealed class EventCenterRoutineHostTests : EngineServicesFixture
{
    private readonly CoroutineService _host = new();

    public EventCenterRoutineHostTests()
    {
        // The bus is static, so listeners left from elsewhere are dropped before this host is
        // installed.
        EventCenter.Release();
        EventCenter.CoroutineService = _host;
    }

    public override void Dispose()
    {
        // The bus lets go of the host before the host is disposed, so no later fire can reach a
        // disposed service.
        EventCenter.Release();
        EventCenter.CoroutineService = null;
        _host.Dispose();
        base.Dispose();
    }

    [Fact]
    public void Deferred_fire_walks_in_the_routine_first_step_and_leaves_no_routine_behind()
    {
        var seen = new List<int>();
        EventCenter.RegisterListener("hud", 9, (e, _) => seen.Add(e));
        EventCenter.FireEvent(9);
        Frame();
        Assert.Equal([9], seen);
        Assert.Empty(CoUtil.CoMap);
    }

    [Fact]
    public void A_throwing_listener_in_a_deferred_fire_reaches_the_routine_host_not_the_caller()
    {
        EventCenter.RegisterListener("bad", 9, (_, _) => throw new InvalidOperationException("listener broke"));
        // The call is not wrapped in an assertion, so an exception escaping to the caller would
        // fail the test; the failure must show up in the engine messages instead.
        EventCenter.FireEvent(9);
        Frame();
        Assert.Contains(Messages, m => m.Type is LogType.Error or LogType.Exception && m.Message.Contains("listener broke"));
        Assert.Empty(CoUtil.CoMap);
    }
}
