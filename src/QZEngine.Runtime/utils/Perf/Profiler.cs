namespace QZEngine.Runtime.EngineUtils.Perf;

/// <summary>
/// Two replaceable hooks that bracket measured sections; a profiling build or the game code sets them.
/// Both start as no-ops.
/// </summary>
public static class Profiler
{
    /// <summary>Called with a label before a measured section.</summary>
    public static Action<string> BeginProfile = TryBeginProfile;

    /// <summary>Called after a measured section.</summary>
    public static Action EndProfile = TryEndProfile;

    public static void TryBeginProfile(string label)
    {
    }

    public static void TryEndProfile()
    {
    }

    /// <summary>Puts the no-op hooks back (for tests).</summary>
    internal static void ResetHooks()
    {
        BeginProfile = TryBeginProfile;
        EndProfile = TryEndProfile;
    }
}
