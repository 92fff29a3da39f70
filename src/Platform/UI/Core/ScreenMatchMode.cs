namespace Platform.UI;

/// <summary>How the root's content scale factor follows the screen.</summary>
public enum ScreenMatchMode
{
    /// <summary>The smaller of the width and height ratios: the whole design fits on the screen.</summary>
    MatchWidthOrHeight,

    MatchWidth,

    MatchHeight,
}
