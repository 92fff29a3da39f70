namespace QZTools.BundleBuilder;

/// <summary>What a resource file becomes in its bundle.</summary>
public enum ResourceKind
{
    Text,
    Image,
    SpriteAtlas,
    Template,

    /// <summary>A config table written from a JSON rows file ("*.table.json"), stored as a text asset.</summary>
    ConfigTable,

    /// <summary>An audio bank written from a bank source ("*.bank.json"), stored as a text asset.</summary>
    AudioBank,
}
