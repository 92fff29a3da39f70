namespace Platform.UI;

/// <summary>A text field whose text carries markup (colour, size, bold, images). Main thread only.</summary>
public class ToolkitRichTextField : ToolkitTextField
{
}
