/*
 * Checks the engine clock and what depends on it: fixed steps, calls delayed by name, and
 * coroutines. Frames feeds in frames of a chosen real length, so the expected times and counts
 * follow from simple multiplication and not from the wall clock. Setting TimeScale to 0 separates
 * what runs on scaled time from what does not. The private behaviours and iterators at the end
 * record progress in counters or in a list.
 */
using System.Collections;
using Platform.Engine;

namespace Platform.Tests.Engine;

public sealed class TimeTests : EngineFixture
{
    [Fact]
    public void Time_scale_zero_stops_scaled_time_and_fixed_steps_but_not_unscaled_time()
    {
        var counter = new GameObject("f").AddComponent<FixedCounter>();
        Frames(5, 0.1f);
        Assert.Equal(0.5f, Time.TimeSinceStart, 4);
        // Five frames of 0.1 s make 0.5 s, which holds 25 fixed steps of 0.02 s.
        Assert.Equal(25, counter.Steps);

        Time.TimeScale = 0f;
        Frames(5, 0.1f);
        Assert.Equal(0.5f, Time.TimeSinceStart, 4);
        Assert.Equal(0f, Time.DeltaTime);
        Assert.Equal(1.0f, Time.UnscaledTime, 4);
        Assert.Equal(0.1f, Time.UnscaledDeltaTime, 4);
        Assert.Equal(25, counter.Steps);
        // Frames count even while scaled time stands still.
        Assert.Equal(10, Time.FrameCount);
    }

    [Fact]
    public void A_stalled_frame_is_capped_in_scaled_time_only()
    {
        Frames(1, 5f);
        // Without the cap, a stall of 5 s would have to be caught up by a long run of fixed steps.
        Assert.Equal(Time.MaximumDeltaTime, Time.DeltaTime, 5);
        Assert.Equal(5f, Time.UnscaledDeltaTime);
        Assert.Equal(5f, Time.RealtimeSinceStartup);
    }

    [Fact]
    public void A_delayed_call_by_name_runs_after_its_scaled_time_and_not_while_time_is_stopped()
    {
        var target = new GameObject("t").AddComponent<InvokeTarget>();
        target.Invoke("executeRestart", 0.1f);
        Assert.True(target.IsInvoking("executeRestart"));
        // Reaches 0.08 s of the 0.1 s delay. The ten stopped frames add nothing, and the two after
        // them bring the total to 0.12 s, clearly past the delay, so float rounding cannot decide
        // the result.
        Frames(4, 0.02f);
        Assert.Equal(0, target.Calls);
        Time.TimeScale = 0;
        Frames(10, 0.02f);
        Assert.Equal(0, target.Calls);
        Time.TimeScale = 1;
        Frames(2, 0.02f);
        Assert.Equal(1, target.Calls);
        Frames(10, 0.02f);
        Assert.Equal(1, target.Calls);
        Assert.False(target.IsInvoking());

        // An unknown name is reported at the call itself, without an exception and without a
        // frame.
        target.Invoke("NoSuchMethod", 0f);
        Assert.True(Console.Contains(LogType.Error, "NoSuchMethod"));
    }

    [Fact]
    public void Routines_wait_for_frames_scaled_seconds_nested_routines_and_custom_waits()
    {
        var host = new GameObject("r").AddComponent<RoutineHost>();
        var log = new List<string>();
        var gate = new Gate();
        host.StartCoroutine(Script(log, gate));
        // StartCoroutine runs the iterator up to its first yield before it returns.
        Assert.Equal(new[] { "begin" }, log);

        Frames(1, 0.1f);
        Assert.Equal(new[] { "begin", "frame" }, log);

        Time.TimeScale = 0;
        Frames(5, 0.1f);
        Assert.Equal(2, log.Count);
        Time.TimeScale = 1;
        // The wait of 0.25 s is not over after two frames (0.2 s) but is after three (0.3 s).
        Frames(3, 0.1f);
        Assert.Equal(new[] { "begin", "frame", "seconds" }, log);
        // Nested began in the frame that logged seconds, so its single yield ends in this one.
        Frames(1, 0.1f);
        Assert.Equal(new[] { "begin", "frame", "seconds", "nested" }, log);

        Frames(3, 0.1f);
        Assert.Equal(4, log.Count);
        gate.Open = true;
        Frames(1, 0.1f);
        Assert.Equal(new[] { "begin", "frame", "seconds", "nested", "custom" }, log);
    }

    [Fact]
    public void A_stopped_routine_does_not_resume_and_deactivation_stops_routines()
    {
        var host = new GameObject("r").AddComponent<RoutineHost>();
        var log = new List<string>();
        var routine = host.StartCoroutine(Ticker(log, "a"));
        host.StartCoroutine(Ticker(log, "b"));
        Frames(1);
        host.StopCoroutine(routine);
        Frames(1);
        // Both tickers log once on start and once in the first frame. Only b is left for the
        // second frame.
        Assert.Equal(new[] { "a", "b", "a", "b", "b" }, log);
        Assert.True(routine!.IsFinished);

        host.GameObject.SetActive(false);
        Frames(2);
        Assert.Equal(5, log.Count);
        // An inactive object cannot run routines, so null comes back. That is why routine needs
        // the null-forgiving operator above.
        Assert.Null(host.StartCoroutine(Ticker(log, "c")));
    }

    private static IEnumerator Script(List<string> log, Gate gate)
    {
        log.Add("begin");
        yield return null;
        log.Add("frame");
        yield return new WaitForSeconds(0.25f);
        log.Add("seconds");
        yield return Nested(log);
        yield return gate;
        log.Add("custom");
    }

    private static IEnumerator Nested(List<string> log)
    {
        yield return null;
        log.Add("nested");
    }

    private static IEnumerator Ticker(List<string> log, string name)
    {
        while (true)
        {
            log.Add(name);
            yield return null;
        }
    }

    private sealed class Gate : CustomYieldInstruction
    {
        public bool Open;

        public override bool KeepWaiting => !Open;
    }

    private sealed class RoutineHost : ScriptBehaviour;

    private sealed class FixedCounter : ScriptBehaviour
    {
        public int Steps;

        protected internal override void FixedUpdate() => Steps++;
    }

    private sealed class InvokeTarget : ScriptBehaviour
    {
        public int Calls;

#pragma warning disable IDE1006 // Invoked by name, as the game code spells it.
        /// <summary>
        /// Private on purpose of the lookup: Invoke has to find methods that are not public.
        /// </summary>
        private void executeRestart() => Calls++;
#pragma warning restore IDE1006
    }
}
