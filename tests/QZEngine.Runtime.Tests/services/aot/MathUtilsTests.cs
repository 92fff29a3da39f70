/*
 * Checks how MathUtils.TryCallTask decides that a scheduled task is due and what it writes back
 * through its ref parameters, and that an early call leaves them alone.
 */
using QZEngine.Runtime.AOT;

namespace QZEngine.Runtime.Tests.Services.Aot;

public sealed class MathUtilsTests
{
    /// <summary>
    /// All rows start from last call 8, next call 10 and 5 runs left. At 15 with interval 2 the
    /// next call is 17, counted from now and not from the missed 10, and the elapsed time is 15 - 8
    /// = 7. A looping task keeps its 5 runs, another drops to 4.
    /// </summary>
    [Theory]
    [InlineData(10.0, 2f, true, 12.0, 5, 2f)]
    [InlineData(15.0, 2f, true, 17.0, 5, 7f)]
    [InlineData(11.0, 2f, false, 12.0, 4, 3f)]
    [InlineData(10.0, 0f, false, 10.0, 4, 2f)]
    [InlineData(13.5, 0f, true, 13.5, 5, 5.5f)]
    public void A_due_task_advances_its_schedule(double now, float interval, bool isLoop, double next, int remain, float padding)
    {
        double last = 8, nextCallAt = 10;
        var remainTimes = 5;

        Assert.True(MathUtils.TryCallTask(now, interval, isLoop, ref last, ref nextCallAt, ref remainTimes, out var elapsed));

        Assert.Equal(next, nextCallAt, 6);
        Assert.Equal(remain, remainTimes);
        Assert.Equal(padding, elapsed, 4);
        Assert.Equal(now, last);
    }

    [Fact]
    public void A_task_not_yet_due_changes_nothing()
    {
        double last = 8, next = 10;
        var remain = 5;

        Assert.False(MathUtils.TryCallTask(9.9, 2f, false, ref last, ref next, ref remain, out var elapsed));

        Assert.Equal((8.0, 10.0, 5, 0f), (last, next, remain, elapsed));
    }
}
