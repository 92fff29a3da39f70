namespace QZEngine.Runtime.HotUpdate;

/// <summary>
/// The process-wide version slots of the current run, all <see cref="Version.NullVersion"/> at start. The
/// update flow writes them; anyone may read them. Main thread only.
/// </summary>
public static class VersionUtil
{
    /// <summary>The local version (the document version when newer than the in-app one).</summary>
    public static Version LocalVersion { get; set; } = Version.NullVersion;

    /// <summary>The version of the app package.</summary>
    public static Version InAppVersion { get; set; } = Version.NullVersion;

    /// <summary>The version staged by a pre-release download (else the local one).</summary>
    public static Version LocalPreVersion { get; set; } = Version.NullVersion;

    /// <summary>The version the last successful check told the app to reach.</summary>
    public static Version RemoteVersion { get; set; } = Version.NullVersion;

    /// <summary>The pre-download version the last successful check announced; absent when it announced none.</summary>
    public static Version? RemotePreVersion { get; set; }

    /// <summary>The remote version already staged completely by a background soft update.</summary>
    public static Version BackgroundPreVersion { get; set; } = Version.NullVersion;

    /// <summary>Puts every slot back to its start value (tests, and a new process's state).</summary>
    public static void Reset()
    {
        LocalVersion = Version.NullVersion;
        InAppVersion = Version.NullVersion;
        LocalPreVersion = Version.NullVersion;
        RemoteVersion = Version.NullVersion;
        RemotePreVersion = null;
        BackgroundPreVersion = Version.NullVersion;
    }
}
