namespace Platform.UI;

/// <summary>What a package item is.</summary>
public enum PackageItemType
{
    /// <summary>A component built from its description (children, controllers, transitions).</summary>
    Component,

    /// <summary>A picture: a whole texture file, or a region of an atlas item.</summary>
    Image,

    /// <summary>A texture file that image items cut regions from.</summary>
    Atlas,

    /// <summary>A font file.</summary>
    Font,

    /// <summary>A sound clip.</summary>
    Sound,
}
