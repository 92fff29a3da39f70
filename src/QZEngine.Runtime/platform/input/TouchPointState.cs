namespace QZEngine.Runtime.Services;

/// <summary>What a touch began over.</summary>
public enum TouchPointState
{
    /// <summary>Not over UI.</summary>
    None = 0,

    /// <summary>Over UI drawn in the 3D world.</summary>
    OnWorldUI = 1,

    /// <summary>Over screen UI.</summary>
    OnScreenUI = 2,
}
