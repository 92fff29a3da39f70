namespace QZEngine.Runtime.HotUpdate;

/// <summary>The gate's answer to the update check.</summary>
public enum UpdateType
{
    /// <summary>Enter the game.</summary>
    NoUpdate = 0,

    /// <summary>A new app package is required.</summary>
    ForceUpdate = 1,

    /// <summary>Stage the new resources now, apply them at the next start.</summary>
    SoftHotUpdate = 2,

    /// <summary>Download the new resources and restart.</summary>
    HotUpdate = 3,
}
