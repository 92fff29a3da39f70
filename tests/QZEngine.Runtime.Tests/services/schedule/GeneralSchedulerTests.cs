/*
 * Checks at which clock time, and with how many elapsed seconds, the default scheduler calls its
 * tasks. Record builds callbacks that append to _calls, and the tests compare that list with
 * expected times after a series of Frame calls. A task without a delay is called at once inside
 * Schedule, then stays pending until the end of the next update, where it joins the table. Tests
 * therefore call Settle after scheduling unless the joining itself is under test.
 */
using QZEngine.Runtime.Schedule;
using QZEngine.Runtime.Services;

namespace QZEngine.Runtime.Tests.Services.Schedule;

/// <summary>Timed tasks on the default scheduler, driven frame by frame; all times are binary fractions, so exact.</summary>
public sealed class GeneralSchedulerTests : RuntimeServicesBase
{
    private readonly List<(string Name, double At, float Elapsed)> _calls = new();

    private IGeneralScheduler Default => Schedule.Default;

    /// <summary>
    /// The clock is read when the callback runs, not when Record is called, so each entry holds the
    /// time of the actual call.
    /// </summary>
    private Action<float> Record(string name) => elapsed => _calls.Add((name, ((GeneralScheduler<DefaultScheduleTask>)Default).Now, elapsed));

    private IEnumerable<(string, double, float)> Calls(string name) => _calls.Where(c => c.Name == name);

    /// <summary>An update without time: what was scheduled between frames joins the table at its end.</summary>
    private void Settle() => Frame(0f);

    [Fact]
    public void A_single_call_without_delay_runs_at_once_with_zero_and_keeps_nothing()
    {
        // The call at once uses up the count of one, so nothing is left to store and the invalid
        // id comes back.
        var id = Default.Schedule(Record("a"), 1f, 1, 0f);

        Assert.Equal(ScheduleService.InValidTaskId, id);
        Assert.Equal([("a", 0d, 0f)], _calls);
        for (var i = 0; i < 4; i++) Frame(1f);
        Assert.Single(_calls);
        Assert.Equal(0, ((GeneralScheduler<DefaultScheduleTask>)Default).TaskCount);
    }

    [Fact]
    public void A_loop_runs_at_once_then_whenever_the_clock_reaches_its_next_due_time()
    {
        var id = Default.ScheduleLoop(Record("loop"), 1f);
        // Zero is a valid id, so callers must compare with InValidTaskId and not test for zero.
        Assert.Equal(0, id);
        Settle();

        // The clock passes 0.5, 1, 1.25, 1.5, 1.75 and 2; only 1 and 2 reach a due time.
        Frame(0.5f);
        Frame(0.5f);
        Frame(0.25f);
        Frame(0.25f);
        Frame(0.25f);
        Frame(0.25f);

        Assert.Equal([("loop", 0d, 0f), ("loop", 1d, 1f), ("loop", 2d, 1f)], _calls);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(5)]
    public void A_counted_task_runs_its_count_then_leaves_the_table(int count)
    {
        // The call at once is part of the count: with 3 the calls come at 0, 1 and 2.
        var id = Default.Schedule(Record("n"), 1f, count, 0f);
        Assert.Equal(count == 1 ? ScheduleService.InValidTaskId : 0, id);
        Settle();

        // Three frames more than the count, so that a surplus call would show up.
        for (var i = 0; i < count + 3; i++) Frame(1f);

        Assert.Equal(Enumerable.Range(0, count).Select(i => (double)i), Calls("n").Select(c => c.Item2));
        Assert.Equal(0, ((GeneralScheduler<DefaultScheduleTask>)Default).TaskCount);
    }

    [Fact]
    public void A_delayed_task_waits_for_its_delay_and_then_its_interval()
    {
        // With a delay there is no call at once. The first comes at 2 with 2 elapsed seconds, the
        // second one interval later at 3.
        var id = Default.Schedule(Record("d"), 1f, 2, 2f);
        Assert.NotEqual(ScheduleService.InValidTaskId, id);
        Assert.Empty(_calls);
        Settle();

        for (var i = 0; i < 5; i++) Frame(1f);

        Assert.Equal([("d", 2d, 2f), ("d", 3d, 1f)], _calls);
    }

    [Fact]
    public void A_long_frame_makes_one_call_and_the_next_is_due_one_interval_after_it()
    {
        Default.ScheduleLoop(Record("loop"), 1f);
        Settle();

        // The jump covers three intervals but makes one call with 3.5 elapsed seconds. The next
        // due time is 3.5 + 1 = 4.5, so the frame that ends at 4 makes no call.
        Frame(3.5f);
        Frame(0.5f);
        Frame(0.5f);

        Assert.Equal([("loop", 0d, 0f), ("loop", 3.5d, 3.5f), ("loop", 4.5d, 1f)], _calls);
    }

    [Fact]
    public void An_interval_of_zero_runs_on_every_pass()
    {
        Default.ScheduleLoop(Record("z"), 0f);
        Settle();

        Frame(0.25f);
        Frame(0.5f);
        Frame(0.125f);

        Assert.Equal([0d, 0.25d, 0.75d, 0.875d], Calls("z").Select(c => c.Item2));
    }

    [Theory]
    [InlineData(0, 0f)]
    [InlineData(0, 2f)]
    [InlineData(-2, 0f)]
    [InlineData(int.MinValue, 0f)]
    public void A_count_that_is_neither_positive_nor_endless_is_refused_and_logged(int count, float delay)
    {
        var id = Default.Schedule(Record("bad"), 1f, count, delay);

        for (var i = 0; i < 4; i++) Frame(1f);
        Assert.Equal(ScheduleService.InValidTaskId, id);
        Assert.Empty(_calls);
        // The warning has to name the refused count as well, formatted without regard to the
        // culture of the machine.
        Assert.Contains(Warnings, w => w.Contains("Schedule refused", StringComparison.Ordinal) && w.Contains(count.ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal));
    }

    [Fact]
    public void A_task_scheduled_between_frames_joins_the_table_at_the_end_of_the_next_update()
    {
        // Settle is left out on purpose. The first frame moves the clock to 1 and only then takes
        // the task into the table, so there is no call at 1.
        Default.ScheduleLoop(Record("z"), 0f);

        Frame(1f);
        Frame(1f);

        Assert.Equal([0d, 2d], Calls("z").Select(c => c.Item2));
    }

    [Fact]
    public void A_task_scheduled_during_a_pass_is_called_at_once_and_then_first_visited_on_the_next_update()
    {
        var added = false;
        Default.ScheduleLoop(elapsed =>
        {
            Record("outer")(elapsed);
            // ScheduleLoop calls this at once at clock 0, where the time test keeps it from adding
            // anything; the flag then limits it to one inner task.
            if (added || ((GeneralScheduler<DefaultScheduleTask>)Default).Now < 1d) return;
            added = true;
            Default.ScheduleLoop(Record("inner"), 0f);
        }, 0f);
        Settle();

        Frame(1f);
        // The single entry at 1 is the call made by ScheduleLoop itself. The running pass does not
        // visit the new task a second time.
        Assert.Equal([1d], Calls("inner").Select(c => c.Item2));

        Frame(1f);
        Assert.Equal([1d, 2d], Calls("inner").Select(c => c.Item2));
    }

    [Fact]
    public void A_task_unscheduled_by_an_earlier_callback_of_the_pass_is_still_called_in_that_pass_and_never_after()
    {
        // The first callback already runs inside its own ScheduleLoop call, before the victim
        // exists. A start value of -1 keeps it from removing a task then, since 0 is a real id.
        var victim = -1;
        Default.ScheduleLoop(_ =>
        {
            if (victim >= 0) Default.UnSchedule(victim);
        }, 0f);
        victim = Default.ScheduleLoop(Record("victim"), 0f);
        Settle();

        Frame(1f);
        Frame(1f);
        Frame(1f);

        // At clock 1 the remover runs first, yet the victim is still called in that pass; from
        // clock 2 on it is gone. A callback must therefore tolerate one more call after it was
        // unscheduled.
        Assert.Equal([0d, 1d], Calls("victim").Select(c => c.Item2));
        Assert.Equal(1, ((GeneralScheduler<DefaultScheduleTask>)Default).TaskCount);
    }

    [Fact]
    public void A_pending_task_unscheduled_in_its_frame_is_never_visited()
    {
        Default.ScheduleLoop(_ =>
        {
            if (((GeneralScheduler<DefaultScheduleTask>)Default).Now != 1d) return;
            // The delay prevents the call at once, so any recorded call would have to come from a
            // visit in the table.
            var id = Default.ScheduleLoop(Record("pending"), 0f, 0.5f);
            Default.UnSchedule(id);
        }, 0f);
        Settle();

        Frame(1f);
        Frame(1f);

        Assert.Empty(Calls("pending"));
    }

    [Fact]
    public void A_task_unscheduled_between_frames_is_not_called_again()
    {
        var id = Default.ScheduleLoop(Record("gone"), 0f);
        Settle();
        Frame(1f);

        Default.UnSchedule(id);
        Frame(1f);
        // An id that was never given out must be ignored without an exception.
        Default.UnSchedule(12345);
        Frame(1f);

        Assert.Equal([0d, 1d], Calls("gone").Select(c => c.Item2));
    }

    [Fact]
    public void A_callback_that_stops_its_scheduler_ends_the_pass_and_a_resume_picks_up_on_the_next_update()
    {
        Default.ScheduleLoop(Record("first"), 0f);
        Default.ScheduleLoop(elapsed =>
        {
            Record("stopper")(elapsed);
            // The stop at clock 1 ends the pass before the third task is reached, so "last" has no
            // entry at 1.
            if (((GeneralScheduler<DefaultScheduleTask>)Default).Now == 1d) Default.Stop();
        }, 0f);
        Default.ScheduleLoop(Record("last"), 0f);
        Settle();

        Frame(1f);
        Assert.False(Default.IsRunning);
        // The clock stands still while stopped: this frame adds nothing, and the one after the
        // resume reaches 2, not 3.
        Frame(1f);
        Default.Resume();
        Frame(1f);

        Assert.Equal([0d, 1d, 2d], Calls("first").Select(c => c.Item2));
        Assert.Equal([0d, 1d, 2d], Calls("stopper").Select(c => c.Item2));
        Assert.Equal([0d, 2d], Calls("last").Select(c => c.Item2));
    }

    [Fact]
    public void A_last_call_that_stops_the_scheduler_is_not_repeated_after_the_resume()
    {
        Default.Schedule(elapsed =>
        {
            Record("once")(elapsed);
            // The stop falls into the task's last call. It must still be counted and removed, or
            // the resumed scheduler would call it again.
            Default.Stop();
        }, 1f, 1, 1f);
        Settle();

        Frame(1f);
        Default.Resume();
        for (var i = 0; i < 3; i++) Frame(1f);

        Assert.Single(Calls("once"));
        Assert.Equal(0, ((GeneralScheduler<DefaultScheduleTask>)Default).TaskCount);
    }

    [Fact]
    public void A_callback_error_leaves_the_update_and_the_next_update_finishes_the_frame_work()
    {
        var throwing = true;
        Default.ScheduleLoop(_ =>
        {
            if (((GeneralScheduler<DefaultScheduleTask>)Default).Now == 1d && throwing)
            {
                throwing = false;
                // Called at once at clock 1 and then left pending, because the exception leaves
                // the update before pending tasks join. The update at 2 takes it in at its end,
                // and the first visit comes at 3.
                Default.ScheduleLoop(Record("late"), 0f);
                throw new InvalidOperationException("boom");
            }
        }, 0f);
        Settle();

        Assert.Throws<InvalidOperationException>(() => Frame(1f));
        Frame(1f);
        Frame(1f);

        // The pending task of the failed update joins at the end of the next one.
        Assert.Equal([1d, 3d], Calls("late").Select(c => c.Item2));
    }

    [Theory]
    [InlineData(100.0)]
    [InlineData(-50.0)]
    public void FixNow_keeps_the_remaining_wait_and_the_next_call_counts_the_jump(double jump)
    {
        Default.ScheduleLoop(Record("table"), 2f);
        Settle();
        Frame(1f);
        Default.ScheduleLoop(Record("pending"), 2f, 2f);

        // With a jump of 100 the clock goes from 1 to 101. The table task had one second left and
        // is called at 102, with 102 elapsed seconds since its call at 0. The pending task had two
        // seconds left and is called at 103, with 102 seconds since it was scheduled at 1.
        Default.FixNow(1d + jump);
        Frame(0.5f);
        Assert.Single(_calls);
        Frame(0.5f);

        Assert.Equal([("table", 0d, 0f), ("table", 2d + jump, (float)(2d + jump))], Calls("table"));
        Frame(1f);
        Frame(1f);
        Assert.Equal([("pending", 3d + jump, (float)(2d + jump))], Calls("pending"));
    }

    [Fact]
    public void Ids_count_up_per_scheduler_and_are_not_reused_after_removal()
    {
        // A task without a callback is accepted and still takes an id.
        var first = Default.ScheduleLoop(null, 1f);
        var second = Default.ScheduleLoop(null, 1f);
        Default.UnSchedule(first);
        Frame(1f);
        var third = Default.ScheduleLoop(null, 1f);

        Assert.Equal([0, 1, 2], new[] { first, second, third });
    }
}
