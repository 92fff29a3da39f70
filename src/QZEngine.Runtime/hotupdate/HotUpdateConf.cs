namespace QZEngine.Runtime.HotUpdate;

/// <summary>The hot update's settings, one per process (registered as a singleton by the start-up).</summary>
public sealed class HotUpdateConf
{
    /// <summary>Run the update check at start.</summary>
    public bool HotUpdateEnabled { get; set; }

    /// <summary>With the check disabled, finish the first start of the process with a simulated restart.</summary>
    public bool IsSimulateHotUpdateRestart { get; set; }
}
