namespace QZEngine.Runtime.Services;

/// <summary>How the root canvas of a UI object under the pointer draws.</summary>
public enum UICanvasSpace
{
    /// <summary>The object is under no canvas; it does not decide a classification.</summary>
    None = 0,

    /// <summary>Screen space, as an overlay or through a camera.</summary>
    Screen = 1,

    /// <summary>World space.</summary>
    World = 2,
}
