namespace Platform.UI;

/// <summary>A laid-out line of a text field: a slice of the plain text at a height in the field.</summary>
public readonly record struct TextLine(int Start, int Length, float Y, float Width, float Height);
