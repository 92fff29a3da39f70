using Platform.Rendering;

namespace Platform.UI;

/// <summary>A picture of an image item (a whole texture or an atlas region), tinted by a colour. Main thread only.</summary>
public class ToolkitImage : ToolkitObject
{
    private PackageItem? _source;
    private RenderColor _color = RenderColor.White;

    /// <summary>The image item shown, or none.</summary>
    public PackageItem? Source
    {
        get => _source;
        set { _source = value; Touch(); }
    }

    public RenderColor Color
    {
        get => _color;
        set { _color = value; Touch(); }
    }

    internal override void ConstructFromItem(PackageItem item)
    {
        base.ConstructFromItem(item);
        Source = item;
    }

    protected override void ApplyProperties(IReadOnlyDictionary<string, string> properties)
    {
        if (properties.TryGetValue("url", out var url))
        {
            var item = ToolkitPackage.GetItemByURL(url);
            if (item is not null && item.Type == PackageItemType.Image) Source = item;
        }
        Color = ToolkitColor.Read(properties, "color", _color);
    }
}
