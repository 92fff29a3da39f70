using Platform.Tasks;
using QZEngine.Runtime.HotUpdate.Download;
using QZEngine.Runtime.Meta;
using QZEngine.Runtime.Services;
using QZEngine.Runtime.Utils.Common;
using QZEngine.Runtime.Utils.IO;

namespace QZEngine.Runtime.HotUpdate;

/// <summary>
/// The transfer of a staged set into the live bundles folder. The verified transfer is crash-safe: the live
/// version is the one whose "version.txt" and live list "version_list.{v}" are in place, and those two are
/// written last; before the first live file is touched the staging folder gets the marker
/// <see cref="TransferMarkerFileName"/>, and <see cref="RecoverInterruptedTransfer"/> at the next start finishes
/// (or, when the staged files no longer verify, undoes by returning to the in-app version) any transfer that
/// the marker shows was cut short. Every staged and live file is verified by hash before the version files move.
/// </summary>
public partial class FileVersionList
{
    /// <summary>The marker in the staging folder of a verified transfer that has begun; its text is the version.</summary>
    public const string TransferMarkerFileName = "transfer.txt";

    private const int MovesPerFrame = 10;

    /// <summary>True when every remote entry is staged, live or in the app; the staged ones are collected for the move.</summary>
    public async Task<bool> GenTransferList()
    {
        InitRemoteDict();
        _allDownloadFiles.Clear();
        var entries = _remote!.Entries;
        var total = entries.Count;
        for (var compared = 0; compared < total; compared++)
        {
            var entry = entries[compared];
            _hotUpdateView?.SetFileCheckPercent(compared, total);
            if (compared % CheckPerFrame == 0) await FrameTask.NextFrame();
            if (_target is not null && _target[entry.Name] == entry.FileHash)
            {
                _allDownloadFiles.Add(entry);
                continue;
            }
            if (Local[entry.Name] == entry.FileHash) continue;
            if (FileVersionDict.InApp[entry.Name] == entry.FileHash) continue;
            return false;
        }
        return true;
    }

    /// <summary>Moves the staged files into the bundles folder (<paramref name="overrideFile"/>: the plain copy of everything staged).</summary>
    public async Task<bool> TransferUpdateFiles(string targetDir, bool overrideFile)
    {
        if (overrideFile)
        {
            await TransferAllUpdateFiles(targetDir);
            return true;
        }

        InitRemoteDict();
        if (!_remote!.HasEntries || _remote.Count == 0)
        {
            // No saved list: nothing can be verified, so nothing is claimed; the next start stages again.
            _logger!.Error("transfer files failed: no saved version list {0} in {1}", SavedListName, DownloadDir);
            ClearLocalCache(false);
            return false;
        }
        if (!await GenTransferList())
        {
            ClearLocalCache(false);
            return false;
        }

        var target = TargetFolder(targetDir);
        IOUtils.WriteTextFile(StagingPath(TransferMarkerFileName), RemoteText, false);
        var moved = 0;
        var total = _allDownloadFiles.Count;
        foreach (var entry in _allDownloadFiles)
        {
            if (entry.Name.Contains(_hotUpdateService!.DllDirName, StringComparison.OrdinalIgnoreCase)) DllUpdated = true;
            var bytes = _fileService!.GetFileBytes(DownloadFolder + "/" + entry.Name, FileSearchPath.InDocument);
            if (bytes is null || !PathSafety.TryResolve(_fileService.DocumentRoot, target + "/" + entry.Name, out var destination)
                || !DownloadTask.WriteFile(destination, bytes, entry.FileHash, _logger!))
                return FailTransfer(entry.Name);
            moved++;
            _hotUpdateView?.SetTransferPercent(moved, total);
            if (moved % MovesPerFrame == 0) await FrameTask.NextFrame();
        }

        // Live copies that the app package now serves better are deleted here, not while staging ran beside the game.
        foreach (var entry in _remote.Entries)
        {
            var live = Local[entry.Name];
            if (live.Length > 0 && live != entry.FileHash && FileVersionDict.InApp[entry.Name] == entry.FileHash)
                IOUtils.DeleteFile(Local.GetFilePath(entry.Name)!);
        }
        foreach (var entry in _remote.Entries)
        {
            var live = Local[entry.Name];
            if (live.Length > 0 ? live != entry.FileHash : FileVersionDict.InApp[entry.Name] != entry.FileHash) return FailTransfer(entry.Name);
        }

        WriteLiveVersion();
        ClearLocalCache(true);
        return true;
    }

    /// <summary>Copies every staged file (but "version.txt" and "version_list") into the target folder without hash check.</summary>
    public async Task TransferAllUpdateFiles(string targetDir)
    {
        var source = _fileService!.DocumentRoot + DownloadFolder;
        var files = new List<string>();
        if (Directory.Exists(source)) GetAllFiles(source, files);
        var prefixLength = source.Length + 1;
        _logger!.Info("GameVersionList.TransferPreReleaseFiles {0}", files.Count);
        var destinationPrefix = _fileService.DocumentRoot + TargetFolder(targetDir) + "/";
        var moved = 0;
        foreach (var file in files)
        {
            var relative = file.Substring(prefixLength).Replace('\\', '/');
            if (relative.Contains(_hotUpdateService!.DllDirName, StringComparison.OrdinalIgnoreCase)) DllUpdated = true;
            var destination = destinationPrefix + relative;
            _logger.Info("{0} {1}", file, destination);
            IOUtils.WriteFile(destination, File.ReadAllBytes(file), false);
            moved++;
            _hotUpdateView?.SetTransferPercent(moved, files.Count);
            if (moved % MovesPerFrame == 0) await FrameTask.NextFrame();
        }
        ClearLocalCache(true);
    }

    /// <summary>Appends the full paths of the files below <paramref name="dir"/> but "version.txt" and "version_list", each folder's files first.</summary>
    public static void GetAllFiles(string dir, List<string> list)
    {
        foreach (var file in Directory.GetFiles(dir))
        {
            var name = Path.GetFileName(file);
            if (name is Version.VersionFileName or Version.VersionListFileName) continue;
            list.Add(file);
        }
        foreach (var sub in Directory.GetDirectories(dir)) GetAllFiles(sub, list);
    }

    /// <summary>Deletes the staging folder (<paramref name="removeAll"/>), or only its "version.txt", "version_list" and transfer marker.</summary>
    public void ClearLocalCache(bool removeAll)
    {
        var folder = _fileService!.DocumentRoot + DownloadFolder;
        if (removeAll)
        {
            // The marker goes first: a folder half deleted after the live version files moved must not look unfinished.
            IOUtils.DeleteFile(folder + "/" + TransferMarkerFileName);
            IOUtils.DeleteDir(folder);
            return;
        }
        IOUtils.DeleteFile(folder + "/" + Version.VersionFileName);
        IOUtils.DeleteFile(folder + "/" + Version.VersionListFileName);
        IOUtils.DeleteFile(folder + "/" + TransferMarkerFileName);
    }

    /// <summary>
    /// Finishes a verified transfer from <paramref name="downloadDir"/> that a marker shows was cut short; when it
    /// cannot be finished the in-app version becomes the local one again. Answers whether a transfer was pending.
    /// </summary>
    public static async Task<bool> RecoverInterruptedTransfer(IHotUpdateService hotUpdateService, IFileService fileService, IQZLogger logger,
        IHttpService httpService, string downloadDir)
    {
        var marker = fileService.GetFileContent(downloadDir + "/" + TransferMarkerFileName, FileSearchPath.InDocument);
        if (marker is null) return false;
        logger.Warning("finishing the interrupted transfer of {0} from {1}", marker.Trim(), downloadDir);
        if (!Version.TryParse(marker, out var version) || version.IsNull())
        {
            HotUpdateHelper.SetTransferVersion();
            IOUtils.DeleteDir(fileService.DocumentRoot + downloadDir);
            return true;
        }
        var liveList = hotUpdateService.BundlesPathRelative + Version.VersionListFileName + "." + version;
        if (Version.GetLocalVersion() == version && fileService.FileExist(liveList, FileSearchPath.InDocument))
        {
            // Cut while the staging folder was being deleted: the live version files had already moved.
            IOUtils.DeleteDir(fileService.DocumentRoot + downloadDir);
            return true;
        }
        var list = new FileVersionList(FileVersionListType.PreHotUpdate, version, hotUpdateService, fileService, logger, httpService, downloadDir, null);
        if (!await list.TransferUpdateFiles(string.Empty, false)) HotUpdateHelper.SetTransferVersion();
        return true;
    }

    private bool FailTransfer(string name)
    {
        _logger!.Error("transfer files failed filename: {0}", name);
        HotUpdateHelper.SetTransferVersion();
        ClearLocalCache(false);
        return false;
    }

    /// <summary>Writes the live list "version_list.{v}", then "version.txt": once both are in place the new version is the live one.</summary>
    public void CommitLiveVersion() => WriteLiveVersion();

    private void WriteLiveVersion()
    {
        var root = _fileService!.GetFullPath(_rootPath.TrimEnd('/'), FileSearchPath.InDocument);
        IOUtils.WriteTextFile(root + "/" + SavedListName, _remote!.VersionFileContent, true);
        HotUpdateHelper.SetLocalVersion(RemoteText);
    }

    private string TargetFolder(string targetDir) => targetDir.Length == 0 ? _rootPath.TrimEnd('/') : _rootPath.TrimEnd('/') + "/" + targetDir;

    private string StagingPath(string name) => _fileService!.GetFullPath(DownloadFolder + "/" + name, FileSearchPath.InDocument);
}
