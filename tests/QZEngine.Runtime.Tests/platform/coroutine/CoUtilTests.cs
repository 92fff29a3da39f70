/*
 * Drives the static coroutine runner CoUtil through simulated engine frames and checks when
 * routines step, wait, end and fail. A test starts an iterator, moves time on with Frames, then
 * looks at the returned handle, the CoMap registry, or counters the iterator changes.
 * StartCoroutine runs the first step at once, inside the call, so a routine that yields null has
 * made n + 1 steps after n frames. CoMap, the host object and Time are static, and the expected
 * numbers rely on a test starting at frame 0 with an empty registry.
 */
using System.Collections;
using Platform.Engine;
using QZEngine.Runtime.Utils.Coroutine;
using EngineCoroutine = Platform.Engine.Coroutine;

namespace QZEngine.Runtime.Tests.Platform;

public sealed class CoUtilTests : EngineServicesFixture
{
    /// <summary>
    /// Counts how often the runner polls it, so a test can tell a wait that is still being asked
    /// from one that was dropped.
    /// </summary>
    private sealed class Flag : IYieldObject
    {
        public bool Done;
        public int Asked;

        public bool IsDone()
        {
            Asked++;
            return Done;
        }
    }

    /// <summary>
    /// Records the frame number of each step. The last yield still needs one more step to leave the
    /// loop, so a count of 3 takes four steps to end, and a count of 0 ends in the first step
    /// without yielding.
    /// </summary>
    private static IEnumerator Counting(List<int> steps, int count)
    {
        for (var i = 0; i < count; i++)
        {
            steps.Add(Time.FrameCount);
            yield return null;
        }
    }

    /// <summary>
    /// Has no end of its own, so when it finishes, the runner ended it. The callback runs before
    /// the yield, so the start itself already counts as one step.
    /// </summary>
    private static IEnumerator Forever(Action? step = null)
    {
        while (true)
        {
            step?.Invoke();
            yield return null;
        }
    }

    /// <summary>
    /// Compares the whole message text, so rewording the error in CoUtil makes this count drop to
    /// zero.
    /// </summary>
    private static int TooMany(IEnumerable<ConsoleMessage> messages) =>
        messages.Count(m => m.Type == LogType.Error && m.Message == "Too Many Coroutine!");

    [Fact]
    public void The_host_object_survives_scene_loads_and_is_made_again_after_it_was_destroyed()
    {
        CoUtil.CheckObj();
        var first = CoUtil.coObject!;
        Assert.Equal("CoUtil", first.Name);
        Assert.NotNull(first.GetComponent<CoUtil>());

        SceneManager.Register("other", _ => { });
        SceneManager.LoadScene("other");
        Frames(1);
        // A local reference does not turn null when its object is destroyed, so survival is
        // checked through the conversion to bool and not with Assert.NotNull.
        Assert.True(first);

        var handle = CoUtil.StartCoroutine(Forever(), null, null);
        EngineObject.Destroy(first);
        Frames(1);
        Assert.False(CoUtil.HasCoroutine(handle));

        CoUtil.CheckObj();
        Assert.NotSame(first, CoUtil.coObject);
        Assert.True(CoUtil.coObject);
    }

    [Fact]
    public void Routines_are_stepped_once_per_frame_from_their_start()
    {
        var steps = new List<int>();
        // Moves the frame count to 1 before the start. The steps then fall in frames 1, 2 and 3,
        // the loop exits in frame 4, and one of the four frames below is spare.
        Frames(1);
        var handle = CoUtil.StartCoroutine(Counting(steps, 3), null, null);
        Assert.True(CoUtil.HasCoroutine(handle));

        Frames(4);

        Assert.Equal([1, 2, 3], steps);
        Assert.False(CoUtil.HasCoroutine(handle));
        Assert.Empty(CoUtil.CoMap);
    }

    /// <summary>
    /// The iterator finishes inside StartCoroutine, yet the caller still gets a handle, so a
    /// non-null handle does not mean that a routine is registered. Asking about a null handle
    /// answers false.
    /// </summary>
    [Fact]
    public void A_routine_that_ends_in_its_first_step_is_not_registered()
    {
        var handle = CoUtil.StartCoroutine(Counting([], 0), null, null);
        Assert.NotNull(handle);
        Assert.False(CoUtil.HasCoroutine(handle));
        Assert.Empty(CoUtil.CoMap);
        Assert.False(CoUtil.HasCoroutine(null));
    }

    /// <summary>
    /// Four frames of 0.1 give 0.4 of the 0.5 seconds. Five frames at scale 0 add nothing, though
    /// unscaled time would have passed the limit there, and the last frame brings the sum to 0.5.
    /// </summary>
    [Fact]
    public void A_time_wait_uses_scaled_game_time()
    {
        var done = false;
        CoUtil.StartCoroutine(Wait(), null, null);

        Frames(4, 0.1f);
        Assert.False(done);
        Time.TimeScale = 0f;
        Frames(5, 0.1f);
        Assert.False(done);
        Time.TimeScale = 1f;
        Frames(1, 0.1f);
        Assert.True(done);

        IEnumerator Wait()
        {
            yield return new WaitForSeconds(0.5f);
            done = true;
        }
    }

    /// <summary>
    /// Three frames give three asks, so reaching the yield during the start does not ask yet. Once
    /// the flag is set, the next frame both sees it and runs the routine to its end.
    /// </summary>
    [Fact]
    public void A_custom_wait_is_asked_once_per_frame_until_it_is_done()
    {
        var flag = new Flag();
        var after = false;
        var handle = CoUtil.StartCoroutine(Wait(), null, null);

        Frames(3);
        Assert.Equal(3, flag.Asked);
        flag.Done = true;
        Frames(1);
        Assert.True(after);
        Assert.False(CoUtil.HasCoroutine(handle));

        IEnumerator Wait()
        {
            yield return flag;
            after = true;
        }
    }

    [Fact]
    public void A_stopped_routine_is_not_advanced_and_its_wait_is_not_asked_again()
    {
        var flag = new Flag();
        var after = false;
        var handle = CoUtil.StartCoroutine(Wait(), null, null);
        Frames(1);
        var asked = flag.Asked;

        CoUtil.StopCoroutine(handle);
        Assert.False(CoUtil.HasCoroutine(handle));
        // Setting the flag after the stop makes the check strict: a runner that still polled the
        // wait would now go on and set after.
        flag.Done = true;
        Frames(3);

        Assert.Equal(asked, flag.Asked);
        Assert.False(after);
        Assert.True(handle!.IsFinished);

        IEnumerator Wait()
        {
            yield return flag;
            after = true;
        }
    }

    /// <summary>
    /// One step at the start and two frames make 3. The five suspended frames add nothing and are
    /// not caught up later, so two frames after the resume give 5. The entry stays in CoMap
    /// meanwhile, with isRunning false.
    /// </summary>
    [Fact]
    public void A_suspended_routine_makes_no_progress_and_resumes_where_it_was()
    {
        var steps = 0;
        var handle = CoUtil.StartCoroutine(Forever(() => steps++), null, null);
        Frames(2);
        Assert.Equal(3, steps);

        CoUtil.SuspendCoroutine(handle);
        Frames(5);
        Assert.Equal(3, steps);
        Assert.True(CoUtil.HasCoroutine(handle));
        Assert.False(CoUtil.CoMap[handle!].isRunning);

        CoUtil.ResumeCoroutine(handle);
        Frames(2);
        Assert.Equal(5, steps);
    }

    [Fact]
    public void A_suspended_routine_waiting_for_a_routine_that_ended_holds_without_stalling_the_frame()
    {
        var after = false;
        var other = CoUtil.StartCoroutine(Counting([], 1), null, null);
        var handle = CoUtil.StartCoroutine(WaitFor(other!), null, null);
        CoUtil.SuspendCoroutine(handle);

        // The other routine ends in the first of these frames, which leaves the suspended one with
        // a wait that is already over. A runner that retried such a wait in a loop within one
        // frame would never return from this call.
        Frames(3);
        Assert.True(other!.IsFinished);
        Assert.False(after);

        CoUtil.ResumeCoroutine(handle);
        Frames(1);
        Assert.True(after);

        IEnumerator WaitFor(EngineCoroutine routine)
        {
            yield return routine;
            after = true;
        }
    }

    [Fact]
    public void A_routine_ends_at_its_first_step_after_its_owner_is_destroyed()
    {
        var owner = new GameObject("owner");
        var steps = 0;
        var handle = CoUtil.StartCoroutine(Forever(() => steps++), owner, null);
        Frames(1);

        EngineObject.Destroy(owner);
        Frames(1);
        // Read only after the frame that follows Destroy, so the test does not care whether the
        // routine still got a step in that frame; the count must stand still from here on.
        var atDestroy = steps;
        Frames(2);

        Assert.Equal(atDestroy, steps);
        Assert.False(CoUtil.HasCoroutine(handle));
        Assert.True(handle!.IsFinished);
    }

    /// <summary>
    /// The registry is empty straight after the call, but the handles are checked for IsFinished
    /// only after further frames, as a routine ends when it is next stepped. The count stays at 2,
    /// one step per start.
    /// </summary>
    [Fact]
    public void Stopping_all_routines_empties_the_registry_and_ends_each_at_its_next_step()
    {
        var steps = 0;
        var handles = new[]
        {
            CoUtil.StartCoroutine(Forever(() => steps++), null, null),
            CoUtil.StartCoroutine(Forever(() => steps++), null, null),
        };

        CoUtil.StopAllCoroutines();
        Assert.Empty(CoUtil.CoMap);
        Frames(2);

        Assert.Equal(2, steps);
        Assert.All(handles, h => Assert.True(h!.IsFinished));
    }

    /// <summary>
    /// A delay of zero does not run the callback inside DelayCall; it takes a frame. For 0.5
    /// seconds, four frames of 0.1 reach only 0.4, and two more bring 0.6, past the limit.
    /// </summary>
    [Fact]
    public void A_delayed_call_waits_one_scheduler_wait_even_for_zero()
    {
        var calls = 0;
        CoUtil.DelayCall(0f, () => calls++);
        Assert.Equal(0, calls);
        Frames(1);
        Assert.Equal(1, calls);

        CoUtil.DelayCall(0.5f, () => calls++);
        Frames(4, 0.1f);
        Assert.Equal(1, calls);
        Frames(2, 0.1f);
        Assert.Equal(2, calls);
        Assert.Empty(CoUtil.CoMap);
    }

    /// <summary>
    /// The flat routine throws in frame 1. The nested one enters Failing in frame 1 and throws in
    /// frame 2, so two frames cover both cases, and the handle of the outer routine must be the one
    /// removed.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_routine_that_throws_is_reported_removed_and_given_to_its_error_callback(bool nested)
    {
        Exception? given = null;
        var handle = CoUtil.StartCoroutine(nested ? Outer() : Failing(), null, e => given = e);
        Assert.True(CoUtil.HasCoroutine(handle));

        Frames(2);

        Assert.False(CoUtil.HasCoroutine(handle));
        Assert.Equal("routine broke", given?.Message);
        Assert.Contains(Messages, m => m.Type == LogType.Exception && m.Message.Contains("routine broke", StringComparison.Ordinal));
        Assert.True(handle!.IsFinished);

        IEnumerator Outer()
        {
            yield return null;
            yield return Failing();
        }

        static IEnumerator Failing()
        {
            yield return null;
            throw new InvalidOperationException("routine broke");
        }
    }

    /// <summary>
    /// Both exceptions arise inside Frames. The one from the callback has to end up in the log
    /// instead of escaping to the frame loop, and the routine is removed all the same.
    /// </summary>
    [Fact]
    public void An_error_callback_that_throws_is_reported_too()
    {
        var handle = CoUtil.StartCoroutine(Failing(), null, _ => throw new InvalidOperationException("callback broke"));
        Frames(1);
        Assert.False(CoUtil.HasCoroutine(handle));
        Assert.Contains(Messages, m => m.Message.Contains("callback broke", StringComparison.Ordinal));

        static IEnumerator Failing()
        {
            yield return null;
            throw new InvalidOperationException("routine broke");
        }
    }

    /// <summary>
    /// The count is compared before the new routine is added: start 201 finds 200 entries and stays
    /// quiet, start 202 finds 201 and logs the error, start 203 logs it again. The error is only a
    /// report, as the routine still starts.
    /// </summary>
    [Fact]
    public void More_than_two_hundred_registered_routines_are_reported_at_each_further_start()
    {
        for (var i = 0; i < 200; i++) CoUtil.StartCoroutine(Forever(), null, null);
        Assert.Equal(200, CoUtil.CoMap.Count);

        CoUtil.StartCoroutine(Forever(), null, null);
        Assert.Equal(0, TooMany(Messages));

        var started = CoUtil.StartCoroutine(Forever(), null, null);
        Assert.Equal(1, TooMany(Messages));
        Assert.True(CoUtil.HasCoroutine(started));

        CoUtil.StartCoroutine(Forever(), null, null);
        Assert.Equal(2, TooMany(Messages));
    }

    /// <summary>
    /// Nesting costs no extra frame: the inner routine takes its first step in the frame where the
    /// outer one yields it, and the outer one goes on in the frame where the inner one ends.
    /// </summary>
    [Fact]
    public void Nested_routines_run_to_their_end_before_the_outer_one_goes_on()
    {
        var trace = new List<string>();
        CoUtil.StartCoroutine(Outer(), null, null);
        Frames(3);

        Assert.Equal(["outer start f0", "inner f0", "inner f1", "outer end f1"], trace);

        IEnumerator Outer()
        {
            trace.Add("outer start f" + Time.FrameCount);
            yield return Inner();
            trace.Add("outer end f" + Time.FrameCount);
        }

        IEnumerator Inner()
        {
            trace.Add("inner f" + Time.FrameCount);
            yield return null;
            trace.Add("inner f" + Time.FrameCount);
        }
    }

    /// <summary>
    /// The first routine adds its name in frames 1 and 2 and then ends. Four frames leave room for
    /// the waiting routine, so only the order is fixed, not the frame in which it resumes.
    /// </summary>
    [Fact]
    public void A_routine_can_wait_for_another_routine_by_handle()
    {
        var order = new List<string>();
        var first = CoUtil.StartCoroutine(Step("first", 2), null, null);
        CoUtil.StartCoroutine(After(first!), null, null);
        Frames(4);
        Assert.Equal(["first", "first", "second"], order);

        IEnumerator Step(string name, int count)
        {
            for (var i = 0; i < count; i++)
            {
                yield return null;
                order.Add(name);
            }
        }

        IEnumerator After(EngineCoroutine other)
        {
            yield return other;
            order.Add("second");
        }
    }
}
