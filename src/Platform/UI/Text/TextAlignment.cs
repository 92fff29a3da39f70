namespace Platform.UI;

/// <summary>Where each laid-out line of a text field sits across the field's width.</summary>
public enum TextAlignment
{
    Left,
    Center,
    Right,
}
