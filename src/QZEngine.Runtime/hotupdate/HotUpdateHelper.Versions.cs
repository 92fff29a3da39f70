using QZEngine.Runtime.Services;
using QZEngine.Runtime.Utils.Common;

namespace QZEngine.Runtime.HotUpdate;

public sealed partial class HotUpdateHelper
{
    /// <summary>Writes <paramref name="content"/> unchanged as the document "version.txt" (a sibling file renamed into place).</summary>
    public static void SetLocalVersion(string content)
    {
        var files = Version.VersionFileInfo.FileService;
        IOUtils.WriteTextFile(files.GetFullPath(Version.VersionFileName, FileSearchPath.InDocument), content ?? string.Empty, false);
    }

    /// <summary>
    /// Records the in-app version as the one the document folder was prepared for ("transfered_version.txt",
    /// trimmed) and makes it the local version ("version.txt", as the app holds it).
    /// </summary>
    public static void SetTransferVersion()
    {
        var inApp = Version.VersionFileInfo.InAppContent() ?? string.Empty;
        var files = Version.VersionFileInfo.FileService;
        IOUtils.WriteTextFile(files.GetFullPath(Version.TransferredVersionFileName, FileSearchPath.InDocument), inApp.Trim(), false);
        SetLocalVersion(inApp);
    }

    /// <summary><see cref="SetTransferVersion"/>: hot-updated files are no longer preferred.</summary>
    public static void CleanHotUpdateStatus() => SetTransferVersion();
}
