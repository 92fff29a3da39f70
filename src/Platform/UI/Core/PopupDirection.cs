namespace Platform.UI;

/// <summary>Where a popup goes next to its target.</summary>
public enum PopupDirection
{
    /// <summary>Below the target, or above it when there is no room below.</summary>
    Auto,

    Up,

    Down,
}
