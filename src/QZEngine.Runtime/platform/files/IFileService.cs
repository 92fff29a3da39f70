using QZEngine.Runtime.Meta;

namespace QZEngine.Runtime.Services;

/// <summary>
/// The two file roots, their URL forms and reads by a path relative to a root. Roots end in "/" and are fixed
/// at construction. A relative path must be a safe relative name (see <c>PathSafety</c>): an unsafe one is
/// refused with a log line and answered as a missing file. Main thread.
/// </summary>
public interface IFileService : IService, IDisposable
{
    IDeviceService DeviceService { get; }

    /// <summary>"Windows", "MacOS", "Android" or "iOS".</summary>
    string PlatformName { get; }

    /// <summary>Where "current" reads look first; process-wide, starts as <see cref="FileSearchPath.InDocument"/>.</summary>
    FileSearchPath DefaultSearchPath { get; set; }

    /// <summary>"file:///" in the Windows editor, "file://" elsewhere.</summary>
    string FileProtocol { get; }

    /// <summary>The persistent data folder plus "/".</summary>
    string DocumentRoot { get; }

    /// <summary>The in-app folder, ending in "/".</summary>
    string InAppRoot { get; }

    /// <summary>The in-app root as a URL ("jar:" in front on an Android player, escaped on an iOS player).</summary>
    string InAppRootWithProtocol { get; }

    bool FileExist(string path, FileSearchPath searchPath);

    /// <summary>The file's text, or null when it does not exist.</summary>
    string? GetFileContent(string path, FileSearchPath searchPath);

    /// <summary>The file's bytes, or null when it does not exist.</summary>
    byte[]? GetFileBytes(string path, FileSearchPath searchPath);
}
