namespace Platform.Gestures;

/// <summary>What a two-finger touch favours before it moves.</summary>
public enum GesturePriority
{
    /// <summary>Two fingers must move beyond the stage's click threshold before a pinch, swipe or twist begins.</summary>
    Taps = 0,

    /// <summary>Any movement of two fingers begins a pinch, swipe or twist.</summary>
    Slips = 1,
}
