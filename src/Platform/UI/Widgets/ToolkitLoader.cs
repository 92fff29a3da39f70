namespace Platform.UI;

/// <summary>The toolkit's loader: shows the image or component a URL names. Main thread only.</summary>
public class ToolkitLoader : ToolkitObject
{
    private string? _url;

    /// <summary>The URL shown.</summary>
    public virtual string? Url
    {
        get => _url;
        set { _url = value; Touch(); }
    }

    protected override void ApplyProperties(IReadOnlyDictionary<string, string> properties)
    {
        if (properties.TryGetValue("url", out var u)) Url = u;
    }
}
