namespace Platform.UI;

/// <summary>How a tween's progress maps to its value.</summary>
public enum EaseType
{
    Linear,
    QuadIn,
    QuadOut,
    QuadInOut,
}
