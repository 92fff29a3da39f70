namespace QZEngine.Runtime.Utils;

/// <summary>Process-wide switches set by the start-up settings.</summary>
public static class GlobalUtils
{
    /// <summary>Whether bundles are used: always on a device; in the editor the start-up strategy's choice.</summary>
    public static bool SimulateBundle = true;
}
