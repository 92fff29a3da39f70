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

    public override string ToString() => URL + " (" + Owner.Name + "/" + Name + ")";
}
