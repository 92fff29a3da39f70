using Platform.FixedPoint;

namespace FixedPointBehaviourTasks.Actions;

/// <summary>The δ of the set actions: one, or per second the task's elapsed time since the previous execution.</summary>
internal static class PerSecondDelta
{
    /// <summary>
    /// One when <paramref name="perSecond"/> is off; otherwise the elapsed time (as fixed point) minus
    /// <paramref name="lastTime"/>, which then becomes the elapsed time. The elapsed time counts from the task's
    /// first start in this run of the tree, so δ is the time between two executions.
    /// </summary>
    public static F64 Next(bool perSecond, float elapsedTime, ref F64 lastTime)
    {
        if (!perSecond) return F64.One;
        var now = F64.FromFloat(elapsedTime);
        var delta = now - lastTime;
        lastTime = now;
        return delta;
    }
}
