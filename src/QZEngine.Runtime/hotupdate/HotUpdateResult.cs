namespace QZEngine.Runtime.HotUpdate;

/// <summary>The outcome of one hot-update run.</summary>
public enum HotUpdateResult
{
    /// <summary>Enter the game.</summary>
    None = 0,

    /// <summary>Files of the code modules changed: restart and reload code.</summary>
    DllUpdated = 1,

    /// <summary>Only resources changed: restart.</summary>
    Update = 2,
}
