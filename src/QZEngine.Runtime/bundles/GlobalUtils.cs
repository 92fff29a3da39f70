namespace QZEngine.Runtime.Utils;

/// <summary>Process-wide switches set by the start-up settings.</summary>
public static class GlobalUtils
{
    /// <summary>Whether bundles are used: always on a device; in the editor the start-up strategy's choice.</summary>
    public static bool SimulateBundle = true;

    /// <summary>Whether the rule array is rebuilt on every use (editor) rather than kept (device).</summary>
    internal static bool IsEditor => EditorCheck?.Invoke() ?? false;

    /// <summary>Tells whether the process runs as the editor; installed by the host profile.</summary>
    public static Func<bool>? EditorCheck;
}
