namespace Platform.Engine;

/// <summary>
/// Frame timing, advanced once per frame by <see cref="EngineLoop.Tick"/> from the host's real frame time.
/// Scaled values follow <see cref="TimeScale"/>; unscaled and real values do not. Main thread only (reads of
/// <see cref="FrameCount"/> are safe from any thread).
/// </summary>
public static class Time
{
    private static float s_timeScale = 1f;
    private static float s_fixedDeltaTime = 0.02f;
    private static float s_maximumDeltaTime = 1f / 3f;
    private static float s_deltaTime;
    private static float s_unscaledDeltaTime;
    private static float s_smoothDeltaTime;
    private static double s_time;
    private static double s_unscaledTime;
    private static double s_realtime;
    private static double s_fixedTime;
    private static double s_fixedAccumulator;
    private static double s_levelLoadTime;
    private static int s_frameCount;

    /// <summary>Scaled seconds of the current frame (the fixed step inside a fixed update).</summary>
    public static float DeltaTime => InFixedTimeStep ? s_fixedDeltaTime : s_deltaTime;

    /// <summary>Real seconds of the current frame, unaffected by the time scale.</summary>
    public static float UnscaledDeltaTime => s_unscaledDeltaTime;

    /// <summary>A smoothed <see cref="DeltaTime"/>.</summary>
    public static float SmoothDeltaTime => s_smoothDeltaTime;

    /// <summary>Factor from real to scaled time; 0 stops scaled time, fixed steps and scaled waits.</summary>
    public static float TimeScale
    {
        get => s_timeScale;
        set
        {
            if (!(value >= 0f) || value > 100f) throw new ArgumentOutOfRangeException(nameof(value), value, "time scale must be within 0 to 100");
            s_timeScale = value;
        }
    }

    /// <summary>Frames begun since start; the first frame is 1.</summary>
    public static int FrameCount => Volatile.Read(ref s_frameCount);

    /// <summary>Scaled seconds since start, at the beginning of the current frame.</summary>
    public static float TimeSinceStart => (float)s_time;

    public static double TimeSinceStartAsDouble => s_time;

    /// <summary>Unscaled seconds since start, at the beginning of the current frame.</summary>
    public static float UnscaledTime => (float)s_unscaledTime;

    public static double UnscaledTimeAsDouble => s_unscaledTime;

    /// <summary>Real seconds since start: the sum of the real frame times the host reported (not capped).</summary>
    public static float RealtimeSinceStartup => (float)s_realtime;

    public static double RealtimeSinceStartupAsDouble => s_realtime;

    /// <summary>Scaled seconds since the last scene load.</summary>
    public static float TimeSinceLevelLoad => (float)(s_time - s_levelLoadTime);

    /// <summary>Scaled seconds between fixed updates (0.02 by default).</summary>
    public static float FixedDeltaTime
    {
        get => s_fixedDeltaTime;
        set
        {
            if (!(value > 0f)) throw new ArgumentOutOfRangeException(nameof(value), value, "fixed step must be positive");
            s_fixedDeltaTime = value;
        }
    }

    /// <summary>Scaled time of the latest fixed step.</summary>
    public static float FixedTime => (float)s_fixedTime;

    /// <summary>Upper bound of one frame's scaled delta (1/3 s by default), so a stall does not run a burst of fixed steps.</summary>
    public static float MaximumDeltaTime
    {
        get => s_maximumDeltaTime;
        set
        {
            if (!(value > 0f)) throw new ArgumentOutOfRangeException(nameof(value), value, "maximum delta must be positive");
            s_maximumDeltaTime = value;
        }
    }

    /// <summary>True while fixed updates run.</summary>
    public static bool InFixedTimeStep { get; internal set; }

    internal static void BeginFrame(float realDeltaSeconds)
    {
        if (!(realDeltaSeconds >= 0f) || float.IsInfinity(realDeltaSeconds)) realDeltaSeconds = 0f;
        Interlocked.Increment(ref s_frameCount);
        s_realtime += realDeltaSeconds;
        s_unscaledDeltaTime = realDeltaSeconds;
        s_unscaledTime += realDeltaSeconds;
        s_deltaTime = Math.Min(realDeltaSeconds, s_maximumDeltaTime) * s_timeScale;
        s_time += s_deltaTime;
        s_smoothDeltaTime = s_frameCount == 1 ? s_deltaTime : s_smoothDeltaTime + (s_deltaTime - s_smoothDeltaTime) * 0.2f;
        s_fixedAccumulator += s_deltaTime;
    }

    /// <summary>Takes one fixed step from the accumulated scaled time when a whole step is there.</summary>
    internal static bool TryTakeFixedStep()
    {
        // A tolerance keeps float steps such as 0.02 from losing a step to rounding.
        if (s_fixedAccumulator + 1e-7 < s_fixedDeltaTime) return false;
        s_fixedAccumulator -= s_fixedDeltaTime;
        s_fixedTime += s_fixedDeltaTime;
        return true;
    }

    internal static void OnSceneLoaded() => s_levelLoadTime = s_time;

    internal static void Reset()
    {
        s_timeScale = 1f;
        s_fixedDeltaTime = 0.02f;
        s_maximumDeltaTime = 1f / 3f;
        s_deltaTime = s_unscaledDeltaTime = s_smoothDeltaTime = 0f;
        s_time = s_unscaledTime = s_realtime = s_fixedTime = s_fixedAccumulator = s_levelLoadTime = 0;
        Volatile.Write(ref s_frameCount, 0);
        InFixedTimeStep = false;
    }
}
