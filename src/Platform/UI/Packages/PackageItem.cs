using Platform.Engine;

namespace Platform.UI;

/// <summary>
/// One item of a loaded package: its description, its canonical URL ("ui://" + package id + ":" + item id) and,
/// for images and atlases, the asset the resource callback delivered. Main thread only.
/// </summary>
public sealed class PackageItem
{
    internal PackageItem(ToolkitPackage owner, PackageItemDefinition definition)
    {
        Owner = owner;
        Definition = definition;
        URL = ToolkitPackage.UrlPrefix + owner.Id + ":" + definition.Id;
    }

    /// <summary>The package the item belongs to.</summary>
    public ToolkitPackage Owner { get; }

    public PackageItemDefinition Definition { get; }

    public string Id => Definition.Id;

    public string Name => Definition.Name;

    public PackageItemType Type => Definition.Type;

    public ObjectType ObjectType => Definition.Extension;

    public int Width => Definition.Width;

    public int Height => Definition.Height;

    /// <summary>The canonical resource URL of the item.</summary>
    public string URL { get; }

    /// <summary>The asset delivered for the item (a texture, a sprite, a font, a clip), or none yet.</summary>
    public EngineObject? Asset { get; internal set; }

    /// <summary>What releasing <see cref="Asset"/> does.</summary>
    public DestroyMethod AssetDestroyMethod { get; internal set; }

    /// <summary>For an image cut from an atlas, the atlas item; else none.</summary>
    public PackageItem? AtlasItem { get; internal set; }

    /// <summary>The toolkit texture made from a delivered texture or sprite, or none.</summary>
    public ToolkitTexture? Texture { get; internal set; }

    private ToolkitTexture? _regionTexture;

    /// <summary>What an image of this item draws: the item's own texture, or its region of the atlas item's; none until delivered.</summary>
    public ToolkitTexture? GetTexture()
    {
        if (AtlasItem is null) return Texture is { Unloaded: false } ? Texture : null;
        var atlas = AtlasItem.Texture;
        if (atlas is null || atlas.Unloaded) return null;
        if (_regionTexture is null || !ReferenceEquals(_regionTexture.Root, atlas))
        {
            var r = Definition.Region!;
            _regionTexture = new ToolkitTexture(atlas, new System.Drawing.RectangleF(r[0], r[1], r[2], r[3]));
        }
        return _regionTexture;
    }

    public override string ToString() => URL + " (" + Owner.Name + "/" + Name + ")";
}
