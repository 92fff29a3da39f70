namespace Platform.UI;

/// <summary>A component that reacts to clicks; its "title" child shows <see cref="Title"/>. Main thread only.</summary>
public class ToolkitButton : ToolkitComponent
{
    private string _title = string.Empty;

    public ToolkitButton()
    {
        Opaque = true;
    }

    public string Title
    {
        get => _title;
        set
        {
            _title = value ?? string.Empty;
            if (GetChild("title") is ToolkitTextField titleField) titleField.Text = _title;
        }
    }

    protected override void ApplyProperties(IReadOnlyDictionary<string, string> properties)
    {
        base.ApplyProperties(properties);
        if (properties.TryGetValue("title", out var title)) Title = title;
    }
}
