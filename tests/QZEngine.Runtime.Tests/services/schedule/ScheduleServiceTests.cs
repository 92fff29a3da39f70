/*
 * Checks how the schedule service lends out schedulers, updates them and takes them back. A lent
 * scheduler joins the running ones in the next frame and is updated from the frame after that.
 * Giving it back stops it at once, while the return to its pool waits for a later frame. The tests
 * watch the clocks, RunningCount and the shared counter _calls to see which of these states a
 * scheduler is in.
 */
using QZEngine.Runtime.Schedule;
using QZEngine.Runtime.Services;

namespace QZEngine.Runtime.Tests.Services.Schedule;

/// <summary>The default and the lent schedulers of the service, across frames.</summary>
public sealed class ScheduleServiceTests : RuntimeServicesBase
{
    private int _calls;

    private void Count(float _) => _calls++;

    [Fact]
    public void The_default_clock_starts_at_zero_and_a_lent_one_at_the_device_seconds()
    {
        // The device clock is in milliseconds; the lent clock starts at the whole seconds, so the
        // last 456 are dropped.
        Clock.LocalNow = 1_750_000_123_456L;
        var lent = Schedule.GetScheduler<GeneralScheduler<DefaultScheduleTask>>();

        Assert.Equal(0d, ((GeneralScheduler<DefaultScheduleTask>)Schedule.Default).Now);
        Assert.Equal(1_750_000_123d, lent.Now);
        Assert.True(lent.IsRunning);
    }

    [Fact]
    public void A_lent_scheduler_is_first_updated_by_the_next_frame()
    {
        var lent = Schedule.GetScheduler<GeneralScheduler<DefaultScheduleTask>>();
        var start = lent.Now;

        // This frame only takes the scheduler in; its clock moves for the first time in the next
        // one.
        Frame(1f);
        Assert.Equal(start, lent.Now);
        Frame(1f);
        Assert.Equal(start + 1d, lent.Now);
        Assert.Equal(1, Schedule.RunningCount);
    }

    [Fact]
    public void A_scheduler_given_back_in_its_frame_is_never_updated_and_goes_back_to_its_pool_next_frame()
    {
        var lent = Schedule.GetScheduler<GeneralScheduler<DefaultScheduleTask>>();
        // The delay avoids the call at once, so a count of zero proves that no update took place.
        lent.ScheduleLoop(Count, 0f, 0.5f);
        var start = lent.Now;

        Schedule.ReturnScheduler(lent);
        Assert.False(lent.IsRunning);
        Frame(1f);
        Frame(1f);

        Assert.Equal(start, lent.Now);
        Assert.Equal(0, _calls);
        Assert.Equal(0, Schedule.RunningCount);
        // The same object comes back, which shows that it did reach the pool.
        Assert.Same(lent, Schedule.GetScheduler<GeneralScheduler<DefaultScheduleTask>>());
    }

    [Fact]
    public void Giving_back_a_running_scheduler_ends_its_tasks_and_a_reused_one_continues_its_ids()
    {
        var lent = Schedule.GetScheduler<GeneralScheduler<DefaultScheduleTask>>();
        Frame(0f);
        var firstId = lent.ScheduleLoop(Count, 0f);
        Frame(0f);
        Frame(1f);
        // Earlier calls are not of interest, so the count is noted here and must not grow after
        // the return.
        var before = _calls;

        Schedule.ReturnScheduler(lent);
        Frame(1f);
        Frame(1f);
        Assert.Equal(before, _calls);

        var again = Schedule.GetScheduler<GeneralScheduler<DefaultScheduleTask>>();
        Assert.Same(lent, again);
        Assert.Equal(0, again.TaskCount);
        Assert.True(again.IsRunning);
        // The id counter survives the pool while the tasks do not, so an id from the earlier loan
        // is not given out again.
        Assert.Equal(firstId + 1, again.ScheduleLoop(null, 1f));
    }

    [Fact]
    public void Giving_back_a_scheduler_that_was_never_lent_only_stops_it()
    {
        var stranger = new GeneralScheduler<DefaultScheduleTask>();
        // Built by hand and not by the service, so it is given its pool service here.
        stranger.BindPoolService(Pools);

        Schedule.ReturnScheduler(stranger);
        Frame(1f);

        Assert.False(stranger.IsRunning);
        Assert.Equal(0, Schedule.RunningCount);
    }

    [Fact]
    public void A_scheduler_may_be_taken_and_given_back_from_a_callback()
    {
        GeneralScheduler<DefaultScheduleTask>? taken = null;
        Schedule.Default.ScheduleLoop(_ =>
        {
            if (taken is null)
            {
                taken = Schedule.GetScheduler<GeneralScheduler<DefaultScheduleTask>>();
                // Count runs at once and makes the first call; the second comes from the first
                // visit in the table.
                taken.ScheduleLoop(Count, 0f);
            }
            else if (_calls >= 2)
            {
                // The condition stays true, so later frames give the same scheduler back again;
                // the running count must still end at zero.
                Schedule.ReturnScheduler(taken);
            }
        }, 0f);

        for (var i = 0; i < 6; i++) Frame(1f);

        Assert.Equal(2, _calls);
        Assert.Equal(0, Schedule.RunningCount);
    }

    [Fact]
    public void FixNow_sets_every_clock_and_keeps_each_task_due_the_same_time_after_it()
    {
        var running = Schedule.GetScheduler<GeneralScheduler<DefaultScheduleTask>>();
        Frame(0f);
        var joining = Schedule.GetScheduler<GeneralScheduler<DefaultScheduleTask>>();
        running.ScheduleLoop(Count, 2f, 2f);
        joining.ScheduleLoop(Count, 2f, 2f);

        // One scheduler is running and the other is still joining, and both tasks become due at
        // 5002. The running clock gets there in the second frame. The joining one spends the first
        // frame on joining and gets there in the third.
        Schedule.FixNow(5000d);

        Assert.Equal(5000d, ((GeneralScheduler<DefaultScheduleTask>)Schedule.Default).Now);
        Assert.Equal(5000d, running.Now);
        Assert.Equal(5000d, joining.Now);
        Frame(1f);
        Frame(1f);
        Assert.Equal(1, _calls);
        Frame(1f);
        Assert.Equal(2, _calls);
    }

    [Fact]
    public void Dispose_gives_every_lent_scheduler_back_once_and_tolerates_a_second_call()
    {
        var running = Schedule.GetScheduler<GeneralScheduler<DefaultScheduleTask>>();
        Frame(0f);
        var returning = Schedule.GetScheduler<GeneralScheduler<DefaultScheduleTask>>();
        // Together with the other two this covers the three states a lent scheduler can be in at
        // disposal: running, being given back and joining.
        Schedule.ReturnScheduler(returning);
        var joining = Schedule.GetScheduler<GeneralScheduler<DefaultScheduleTask>>();
        running.ScheduleLoop(Count, 0f);

        var service = Schedule;
        service.Dispose();
        service.Dispose();

        var pool = Pools.GetPool<GeneralScheduler<DefaultScheduleTask>>();
        // Three takes have to yield all three schedulers, so one that was put back twice would
        // push another out of the set.
        var back = new HashSet<object>(ReferenceEqualityComparer.Instance) { pool.Get(), pool.Get(), pool.Get() };
        Assert.Contains(running, back);
        Assert.Contains(returning, back);
        Assert.Contains(joining, back);
        Assert.Equal(0, running.TaskCount);
    }
}
