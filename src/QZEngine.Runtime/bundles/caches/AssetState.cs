namespace QZEngine.Runtime.UniBundles;

public enum AssetState
{
    /// <summary>Not loaded yet.</summary>
    Fresh = 0,

    Loaded = 1,

    /// <summary>The last load gave nothing; the next get loads again.</summary>
    Error = 2,
}
