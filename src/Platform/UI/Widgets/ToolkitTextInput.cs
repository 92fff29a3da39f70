namespace Platform.UI;

/// <summary>An editable text field. Main thread only.</summary>
public class ToolkitTextInput : ToolkitTextField
{
}
