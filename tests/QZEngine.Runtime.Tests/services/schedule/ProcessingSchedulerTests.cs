/*
 * Checks the values that an easing scheduler passes to its callback between a task's start and the
 * end of its duration. The constructor borrows the scheduler and runs one frame so that later
 * frames update it. With a positive duration, Schedule passes the begin value at once, Settle
 * brings the task into the table, and each Pass then adds one value to _values until the end value
 * has been passed.
 */
using QZEngine.Runtime.Schedule;
using QZEngine.Runtime.Utils;

namespace QZEngine.Runtime.Tests.Services.Schedule;

/// <summary>Eased values on a lent eased-value scheduler.</summary>
public sealed class ProcessingSchedulerTests : RuntimeServicesBase
{
    private readonly List<float> _values = new();
    private readonly ProcessingScheduler<ProcessingTask> _scheduler;

    public ProcessingSchedulerTests()
    {
        _scheduler = Schedule.GetScheduler<ProcessingScheduler<ProcessingTask>>();
        // A lent scheduler only joins the running ones in its first frame. Without this call the
        // first Settle of a test would be spent on joining.
        Frame(0f);
    }

    private void Pass(float deltaTime) => Frame(deltaTime);

    /// <summary>An update without time: a task scheduled between frames joins the table at its end.</summary>
    private void Settle() => Frame(0f);

    /// <summary>
    /// The middle value is taken at half the duration. InQuad gives 0.5 * 0.5 = 0.25 there, so 2 to
    /// 6 yields 2 + 4 * 0.25 = 3, and 6 to 2 yields 6 - 4 * 0.25 = 5.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, EasingType.Linear, 5f)]
    [InlineData(10f, 0f, EasingType.Linear, 5f)]
    [InlineData(-4f, -12f, EasingType.Linear, -8f)]
    [InlineData(0f, 10f, EasingType.InOutQuad, 5f)]
    [InlineData(10f, 0f, EasingType.InOutQuad, 5f)]
    [InlineData(2f, 6f, EasingType.InQuad, 3f)]
    [InlineData(6f, 2f, EasingType.InQuad, 5f)]
    [InlineData(0f, 8f, EasingType.OutInCubic, 4f)]
    [InlineData(8f, 0f, EasingType.OutInCubic, 4f)]
    public void An_eased_value_starts_at_its_begin_passes_the_curve_and_ends_exactly_at_its_end(float begin, float end,
        EasingType easing, float middle)
    {
        var (id, task) = _scheduler.Schedule(begin, end, 2f, _values.Add, easing);
        Assert.NotEqual(ScheduleService.InValidTaskId, id);
        Assert.NotNull(task);
        Settle();

        Pass(1f);
        Pass(1f);
        // One pass beyond the duration, to show that a finished task makes no further call.
        Pass(1f);

        Assert.Equal(3, _values.Count);
        Assert.Equal(begin, _values[0]);
        Assert.Equal(middle, _values[1], 5);
        // Compared without a tolerance, unlike the middle: the end must not carry a rounding error
        // from the curve.
        Assert.Equal(end, _values[2]);
        Assert.Equal(0, _scheduler.TaskCount);
    }

    [Fact]
    public void A_falling_value_moves_down_on_every_call()
    {
        _scheduler.Schedule(100f, 0f, 1f, _values.Add, EasingType.OutQuad);
        Settle();
        // Eight steps of 0.125 add up to exactly 1, so the last pass lands on the duration.
        for (var i = 0; i < 8; i++) Pass(0.125f);

        Assert.Equal(100f, _values[0]);
        Assert.Equal(0f, _values[^1]);
        for (var i = 1; i < _values.Count; i++) Assert.True(_values[i] < _values[i - 1], $"step {i}: {_values[i - 1]} -> {_values[i]}");
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    public void A_duration_of_zero_or_less_passes_the_end_value_once_and_keeps_nothing(float duration)
    {
        var (id, task) = _scheduler.Schedule(3f, 7f, duration, _values.Add, EasingType.InCubic);
        Pass(1f);

        // No task is kept, so callers get a null task with the invalid id and must check before
        // using it.
        Assert.Equal(ScheduleService.InValidTaskId, id);
        Assert.Null(task);
        Assert.Equal([7f], _values);
    }

    [Fact]
    public void The_last_call_comes_at_the_first_pass_that_reaches_the_duration()
    {
        _scheduler.Schedule(0f, 1f, 1f, _values.Add);
        Settle();
        // The clock reaches 0.75 and then 1.5. The overshoot is cut to the end value 1, and the
        // third pass finds no task.
        Pass(0.75f);
        Pass(0.75f);
        Pass(0.75f);

        Assert.Equal([0f, 0.75f, 1f], _values);
    }

    [Fact]
    public void After_a_clock_jump_the_value_follows_the_clock()
    {
        _scheduler.Schedule(0f, 8f, 4f, _values.Add);
        Settle();
        Pass(1f);

        // The value rises by 2 per second. One second gives 2, the jump to three seconds gives 6,
        // and the next jump goes past the duration and gives 8. The jump counts as progress here,
        // whereas a plain timed task keeps its remaining wait.
        _scheduler.FixNow(_scheduler.Now + 2d);
        Pass(0f);
        _scheduler.FixNow(_scheduler.Now + 10d);
        Pass(0f);
        Pass(1f);

        Assert.Equal([0f, 2f, 6f, 8f], _values);
    }

    [Fact]
    public void A_type_without_a_curve_is_refused_before_anything_is_scheduled()
    {
        var error = Assert.Throws<ArgumentException>(() => _scheduler.Schedule(0f, 1f, 1f, _values.Add, EasingType.InOutSine));

        Assert.Equal("Unsupported easing type: InOutSine", error.Message);
        // The refusal comes before the call that would pass the begin value.
        Assert.Empty(_values);
    }

    [Fact]
    public void CalValue_of_a_task_reads_the_current_value_without_a_callback()
    {
        var (_, task) = _scheduler.Schedule(0f, 4f, 2f);
        Settle();
        Pass(1f);

        Assert.Equal(2f, task!.CalValue(_scheduler.Now));
        // A time past the end is held at the end value and does not run on along the curve.
        Assert.Equal(4f, task!.CalValue(_scheduler.Now + 5d));
    }
}
