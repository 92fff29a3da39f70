namespace Platform.Engine;

/// <summary>Physics settings. This core has no rigid bodies; the stepping mode is kept for callers that set it.</summary>
public static class Physics
{
    public static SimulationMode SimulationMode { get; set; } = SimulationMode.FixedUpdate;

    /// <summary>Steps the simulation by <paramref name="step"/> seconds (nothing to step in this core).</summary>
    public static void Simulate(float step)
    {
        if (!(step > 0f)) throw new ArgumentOutOfRangeException(nameof(step), step, "step must be positive");
    }

    internal static void Reset() => SimulationMode = SimulationMode.FixedUpdate;
}
