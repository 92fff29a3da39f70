namespace Platform.UI;

/// <summary>An emoji of rich text: the image item shown for its code point, at a size in logical pixels.</summary>
public sealed class Emoji
{
    public Emoji(string url, float width = 0, float height = 0)
    {
        ArgumentNullException.ThrowIfNull(url);
        Url = url;
        Width = width;
        Height = height;
    }

    /// <summary>The image's item URL.</summary>
    public string Url { get; }

    /// <summary>Width; 0 takes the font size.</summary>
    public float Width { get; }

    /// <summary>Height; 0 takes the font size.</summary>
    public float Height { get; }

    /// <summary>An emoji of the image item <paramref name="url"/> names, sized as the item; none when no item has that URL.</summary>
    public static Emoji? FromUrl(string url)
    {
        var item = ToolkitPackage.GetItemByURL(url);
        return item is null ? null : new Emoji(item.URL, item.Width, item.Height);
    }
}
