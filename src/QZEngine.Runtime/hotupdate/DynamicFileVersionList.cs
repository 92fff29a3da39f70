using QZEngine.Runtime.Meta;
using QZEngine.Runtime.Services;
using QZEngine.Runtime.Utils;
using QZEngine.Runtime.Utils.Common;
using QZEngine.Runtime.Utils.IO;

namespace QZEngine.Runtime.HotUpdate;

/// <summary>
/// The dynamic files under "dynamicres/": their list (document copy first), the stale copies deleted at
/// construction and queued for the background fetch (but those under the excluded path parts, which the
/// bundle service fetches on demand), and their CDN addresses and hashes. Main thread only.
/// </summary>
public sealed class DynamicFileVersionList : FileVersionList
{
    private const int NamesPerFrame = 10;

    private readonly List<string> _filesToDownload;
    private readonly IQZDirectoryInfo _dirInfo;
    private readonly string[] _excludePaths = ["olleysprite_new", "i18n_res", "soundbanks"];
    private readonly IHotUpdateService _updateService;
    private readonly string _localVersion;

    public DynamicFileVersionList(string downloadDir, IHotUpdateService hotUpdateService, IFileService fileService)
    {
        ArgumentNullException.ThrowIfNull(hotUpdateService);
        ArgumentNullException.ThrowIfNull(fileService);
        DownloadDir = downloadDir ?? string.Empty;
        _updateService = hotUpdateService;
        _localVersion = Version.GetLocalVersion().String;
        var bytes = Version.DynamicVersionListFileInfo.CurrentBytes();
        try
        {
            Local = new FileVersionDict(bytes, "dynamicres/");
        }
        catch (InvalidDataException e)
        {
            QZServices.Get<IQZLogger>(LoggerKeys.HotUpdate)?.Error("unreadable dynamic version list: {0}", e.Message);
            Local = new FileVersionDict((byte[]?)null, null);
        }
        _dirInfo = fileService.CreateDirInfo<QZDirectoryInfo>(hotUpdateService.BundlesPathRelative);
        _filesToDownload = RemoveOldFiles();
    }

    /// <summary>The stale names queued for the background fetch.</summary>
    public IReadOnlyList<string> FilesToDownload => _filesToDownload;

    /// <summary>Deletes every stale document copy; answers the stale names outside the excluded path parts.</summary>
    public List<string> RemoveOldFiles()
    {
        var names = new List<string>();
        foreach (var entry in Local.Entries)
        {
            var file = _dirInfo.CreateFileInfo<QZFileInfo>(entry.Name);
            if (file.DocumentFileHash() == entry.FileHash) continue;
            if (file.PathInDocument() is { } path) IOUtils.DeleteFile(path);
            if (IsValidResPath(entry.Name)) names.Add(entry.Name);
        }
        return names;
    }

    public bool IsValidResPath(string path)
    {
        foreach (var part in _excludePaths)
        {
            if (path.Contains(part, StringComparison.Ordinal)) return false;
        }
        return true;
    }

    /// <summary>The CDN address of a listed file; none when unlisted or when the local version text names no CDN folder.</summary>
    public string? GetFileURL(string fileName)
    {
        var nameWithHash = Local.GetFileNameWithHash(fileName);
        if (string.IsNullOrEmpty(nameWithHash)) return nameWithHash;
        var host = _updateService.HostUrl(_localVersion);
        return host is null ? null : host + nameWithHash;
    }

    public string? GetFileMD5(string fileName) => Local.GetFileMD5(fileName);

    /// <summary>Queues the names on the bundle service, ten a frame, and returns at once.</summary>
    public void DownloadAllFiles(IReadOnlyList<string> files) => Forget(DownloadAsync(files));

    public void DownloadDynamicFiles() => DownloadAllFiles(_filesToDownload);

    private async Task DownloadAsync(IReadOnlyList<string> files)
    {
        var source = _updateService.Source;
        var count = 0;
        foreach (var name in files)
        {
            source.DownloadDynamicFile(name);
            if (++count < NamesPerFrame) continue;
            count = 0;
            await source.WaitToNextFrame();
        }
    }

    private static async void Forget(Task task)
    {
        try
        {
            await task;
        }
        catch (OperationCanceledException)
        {
            // The bundle service was disposed.
        }
    }
}
