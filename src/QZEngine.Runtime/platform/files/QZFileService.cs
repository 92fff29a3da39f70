using System.Text;
using QZEngine.Runtime.Meta;
using QZEngine.Runtime.Services;
using QZEngine.Runtime.Utils.IO;

namespace QZEngine.Runtime.Utils;

/// <summary>
/// The file service: document and in-app roots fixed from the device service at construction, the default
/// search path, and reads by relative path. On an Android player in-app reads go through the device
/// service's packaged-asset calls. A relative path that is not a safe relative name is refused (warning on
/// the "Default" logger of the container, when one exists) and answered as a missing file. Errors of the file
/// system reach the caller.
/// </summary>
public sealed class QZFileService : IFileService
{
    private readonly bool _isAndroidPlayer;

    /// <summary>Fixes the roots from <paramref name="deviceService"/>; on an unsupported platform fails with the assertion of <see cref="Debugger.Assert(bool)"/>.</summary>
    public QZFileService(IDeviceService deviceService)
    {
        ArgumentNullException.ThrowIfNull(deviceService);
        DeviceService = deviceService;
        FileProtocol = deviceService.IsWindowsEditor() ? "file:///" : "file://";
        PlatformName = deviceService.GetBuildPlatformName();
        DocumentRoot = deviceService.GetDocumentPath();
        InAppRoot = deviceService.GetInAppPath();
        _isAndroidPlayer = deviceService.IsAndroidPlatform();

        if (_isAndroidPlayer) InAppRootWithProtocol = "jar:" + FileProtocol + InAppRoot;
        else if (deviceService.IsIOSPlatform()) InAppRootWithProtocol = UriText.Escape(FileProtocol + InAppRoot);
        else if (deviceService.IsEditor()) InAppRootWithProtocol = FileProtocol + InAppRoot;
        else InAppRootWithProtocol = Unsupported(PlatformName);
    }

    public IDeviceService DeviceService { get; }

    public string PlatformName { get; }

    public FileSearchPath DefaultSearchPath { get; set; } = FileSearchPath.InDocument;

    public string FileProtocol { get; }

    public string DocumentRoot { get; }

    public string InAppRoot { get; }

    public string InAppRootWithProtocol { get; }

    public bool FileExist(string path, FileSearchPath searchPath)
    {
        if (IsPackaged(searchPath)) return IsSafe(path) && DeviceService.IsAndroidAssetExist(path);
        return TryFullPath(path, searchPath, out var full) && File.Exists(full);
    }

    /// <summary>
    /// The text of the file, or null. Files are read as UTF-8 unless a byte-order mark names another
    /// Unicode encoding (the mark is dropped); packaged Android files are decoded as UTF-8 and keep a mark as U+FEFF.
    /// </summary>
    public string? GetFileContent(string path, FileSearchPath searchPath)
    {
        if (IsPackaged(searchPath))
        {
            var bytes = FileExist(path, searchPath) ? DeviceService.GetAndroidAssetBytes(path) : null;
            return bytes is null ? null : Encoding.UTF8.GetString(bytes);
        }
        return TryFullPath(path, searchPath, out var full) && File.Exists(full) ? File.ReadAllText(full) : null;
    }

    public byte[]? GetFileBytes(string path, FileSearchPath searchPath)
    {
        if (IsPackaged(searchPath)) return FileExist(path, searchPath) ? DeviceService.GetAndroidAssetBytes(path) : null;
        return TryFullPath(path, searchPath, out var full) && File.Exists(full) ? File.ReadAllBytes(full) : null;
    }

    /// <summary>Exactly the bytes of <see cref="GetFileBytes"/>; nothing is decompressed.</summary>
    public byte[]? GetUnzipFileContent(string path, FileSearchPath searchPath) => GetFileBytes(path, searchPath);

    /// <summary>A new handle on <paramref name="path"/> bound to this service.</summary>
    public QZFileInfo CreateFileInfo(string path) => new(path, this);

    public void Dispose() { }

    private bool IsPackaged(FileSearchPath searchPath) => searchPath == FileSearchPath.InApp && _isAndroidPlayer;

    private bool TryFullPath(string path, FileSearchPath searchPath, out string full)
    {
        var root = searchPath == FileSearchPath.InApp ? InAppRoot : DocumentRoot;
        if (IsSafe(path) && PathSafety.TryResolve(root, path, out full)) return true;
        full = string.Empty;
        return false;
    }

    private bool IsSafe(string? path)
    {
        if (PathSafety.IsSafeRelativePath(path)) return true;
        QZServices.Get<IQZLogger>(LoggerKeys.Default)?.Warning("[FileService] unsafe relative path refused: {0}", path);
        return false;
    }

    // The reason on its own line, then the assertion failure ("Assert Failed! " logged and thrown).
    private static string Unsupported(string platformName)
    {
        QZServices.GetRequired<IQZLogger>(LoggerKeys.Default).Error(
            "[FileService] the file service supports Android and iOS players and the Windows and macOS editors, not {0}", platformName);
        Debugger.Assert(false);
        throw new System.Diagnostics.UnreachableException();
    }
}
