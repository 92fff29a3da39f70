namespace QZEngine.Runtime.AOT;

public static class MathUtils
{
    /// <summary>
    /// The due-time test of a repeating task. When <paramref name="now"/> has reached
    /// <paramref name="nextCallAt"/>, advances the schedule (a late task runs once and restarts from now
    /// instead of catching up), counts down <paramref name="remainTimes"/> unless <paramref name="isLoop"/>,
    /// gives the time since the previous call in <paramref name="padding"/> and answers true.
    /// </summary>
    public static bool TryCallTask(double now, float interval, bool isLoop, ref double lastCallAt, ref double nextCallAt,
        ref int remainTimes, out float padding)
    {
        padding = 0f;
        if (now < nextCallAt) return false;

        if (interval == 0f)
        {
            nextCallAt = now;
        }
        else
        {
            nextCallAt += interval;
            if (now > nextCallAt) nextCallAt = now + interval;
        }

        if (!isLoop) remainTimes--;
        padding = (float)(now - lastCallAt);
        lastCallAt = now;
        return true;
    }
}
