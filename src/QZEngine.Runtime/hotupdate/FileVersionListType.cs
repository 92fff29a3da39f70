namespace QZEngine.Runtime.HotUpdate;

/// <summary>Which update a <see cref="FileVersionList"/> carries, and so which step ids it reports.</summary>
public enum FileVersionListType
{
    /// <summary>The hot update into the live bundles folder.</summary>
    HotUpdate = 0,

    /// <summary>A soft update staged in "PreHotUpdate".</summary>
    PreHotUpdate = 1,

    /// <summary>A pre-release download staged in "PreDownload".</summary>
    PreRelease = 2,
}
