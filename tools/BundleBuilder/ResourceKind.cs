namespace QZTools.BundleBuilder;

/// <summary>What a resource file becomes in its bundle.</summary>
public enum ResourceKind
{
    Text,
    Image,
    SpriteAtlas,
    Template,
}
