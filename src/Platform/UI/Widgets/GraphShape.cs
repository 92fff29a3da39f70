namespace Platform.UI;

/// <summary>What a graph object draws.</summary>
public enum GraphShape
{
    None,
    Rectangle,
    RoundedRectangle,
    Ellipse,
}
