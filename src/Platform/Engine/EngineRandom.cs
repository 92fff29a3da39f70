namespace Platform.Engine;

/// <summary>
/// The engine's random generator: float ranges include both ends, int ranges exclude the upper one.
/// Seedable with <see cref="InitState"/> so tests repeat; safe from any thread.
/// </summary>
public static class EngineRandom
{
    private const int FloatSteps = 1 << 24;
    private static readonly object s_gate = new();
    private static System.Random s_random = new();

    /// <summary>Restarts the sequence from <paramref name="seed"/>.</summary>
    public static void InitState(int seed)
    {
        lock (s_gate) s_random = new System.Random(seed);
    }

    /// <summary>A float in [0, 1], both ends included.</summary>
    public static float Value
    {
        get
        {
            lock (s_gate) return s_random.Next(FloatSteps + 1) / (float)FloatSteps;
        }
    }

    /// <summary>A float in [<paramref name="min"/>, <paramref name="max"/>], both ends included.</summary>
    public static float Range(float min, float max)
    {
        var t = Value;
        return t >= 1f ? max : min + (max - min) * t;
    }

    /// <summary>An int in [<paramref name="min"/>, <paramref name="max"/>); <paramref name="min"/> when the range is empty.</summary>
    public static int Range(int min, int max)
    {
        if (max <= min) return min;
        lock (s_gate) return s_random.Next(min, max);
    }

    internal static void Reset() => InitState(Environment.TickCount);
}
