using Platform.Tasks;
using QZEngine.Runtime.EngineUtils;
using QZEngine.Runtime.HotUpdate.Download;
using QZEngine.Runtime.Meta;
using QZEngine.Runtime.Net;
using QZEngine.Runtime.Services;
using QZEngine.Runtime.Utils;
using QZEngine.Runtime.Utils.Common;

namespace QZEngine.Runtime.HotUpdate;

/// <summary>
/// One resource update from a remote version list to files on disk: the saved list of the download folder or
/// the CDN's (signed when the stage names a key; a missing, wrong or unreadable list is a failed fetch that
/// switches the CDN and retries), the diff against the staged, live and in-app copies (40 entries a frame),
/// the download, and the saved version files. For staged kinds no live file is touched until the transfer.
/// Main thread only.
/// </summary>
public partial class FileVersionList
{
    public const int CheckPerFrame = 40;
    private const int ListTimeOutSeconds = 10;
    private const int RetryMilliseconds = 1000;

    private static bool s_unverifiedWarned;

    private readonly string _rootPath = string.Empty;
    private readonly List<FileVersion> _allDownloadFiles = new();
    private readonly Version _remoteVersion = Version.NullVersion;
    private readonly FileVersionDict? _target;
    private readonly IHttpService? _httpService;
    private readonly IHotUpdateView? _hotUpdateView;
    private readonly bool _downloadFinish;
    private readonly IHotUpdateService? _hotUpdateService;
    private readonly IFileService? _fileService;
    private readonly IQZLogger? _logger;
    private readonly FileVersionListType _updateType;
    private FileVersionDict? _remote;
    private string? _fileListUrl;

    /// <summary>An empty list, the base of the dynamic list.</summary>
    public FileVersionList()
    {
    }

    public FileVersionList(FileVersionListType updateType, Version remoteVersion, IHotUpdateService hotUpdateService, IFileService fileService,
        IQZLogger logger, IHttpService httpService, string downloadDir, IHotUpdateView? hotUpdateView)
    {
        if (updateType is < FileVersionListType.HotUpdate or > FileVersionListType.PreRelease) throw new ArgumentOutOfRangeException(nameof(updateType));
        _updateType = updateType;
        _remoteVersion = remoteVersion ?? Version.NullVersion;
        _hotUpdateService = hotUpdateService ?? throw new ArgumentNullException(nameof(hotUpdateService));
        _fileService = fileService ?? throw new ArgumentNullException(nameof(fileService));
        _logger = logger ?? throw new ArgumentNullException(nameof(logger));
        _httpService = httpService ?? throw new ArgumentNullException(nameof(httpService));
        DownloadDir = downloadDir ?? string.Empty;
        _rootPath = hotUpdateService.BundlesPathRelative;
        Local = new FileVersionDict(_rootPath, fileService);

        Version.TryParse(fileService.GetFileContent(DownloadFolder + "/" + Version.VersionFileName, FileSearchPath.InDocument), out var staged);
        if (IsStaging) _target = new FileVersionDict(DownloadDir, fileService);
        if (staged == _remoteVersion && !_remoteVersion.IsNull())
        {
            _downloadFinish = true;
            return;
        }
        _fileListUrl = hotUpdateService.VersionListUrl(_remoteVersion.ToString());
        _hotUpdateView = hotUpdateView;
        InitRemoteDict();
    }

    /// <summary>Folder-only list of the live bundles folder.</summary>
    public FileVersionDict Local { get; protected set; } = null!;

    /// <summary>Files to download, in the order of the remote list.</summary>
    public List<FileVersion> NeedDownloadFiles { get; } = new();

    /// <summary>A file to download or to move lies in the code module folder.</summary>
    public bool DllUpdated { get; set; }

    /// <summary>The download folder relative to the document root.</summary>
    public string DownloadDir { get; protected set; } = string.Empty;

    /// <summary>The remote list; none before it was read.</summary>
    public FileVersionDict? Remote => _remote;

    /// <summary>The download folder already holds this version.</summary>
    public bool DownloadFinished => _downloadFinish;

    /// <summary>Forgets the once-per-process warning about unsigned lists (tests).</summary>
    public static void ResetForTests() => s_unverifiedWarned = false;

    private string DownloadFolder => DownloadDir.TrimEnd('/');

    private bool IsStaging => DownloadDir.Length > 0 && DownloadDir != _rootPath;

    private string RemoteText => _remoteVersion.ToString();

    private string SavedListName => Version.VersionListFileName + "." + RemoteText;

    public async Task Prepare()
    {
        if (_downloadFinish) return;
        if (_remote is null || !_remote.HasEntries) await SyncRemote();
        await GenDownloadList();
    }

    /// <summary>Fetches and reads the remote list, switching the CDN and retrying every 1000 ms of game time until it succeeds.</summary>
    public async Task SyncRemote()
    {
        while (true)
        {
            UpdateLoadingTip("download_versionlist");
            var error = await TryFetch();
            if (error is null)
            {
                Report(Step(0));
                Report(Step(2));
                UpdateLoadingTip("gen_versionlist");
                return;
            }

            _logger!.Error("Get remote version list failed: {0} {1}", LogRedaction.Url(_fileListUrl), error);
            _hotUpdateService!.Source.UseNextCDN(_fileListUrl ?? string.Empty, error);
            _fileListUrl = _hotUpdateService.VersionListUrl(RemoteText);
            Report(Step(1));
            await FrameTask.Delay(RetryMilliseconds);
        }
    }

    // The list and, on a signed stage, its signature; the failure text, or none when the list is read.
    private async Task<string?> TryFetch()
    {
        if (_fileListUrl is null) return "no CDN address";
        var response = await _httpService!.GetAsync(_fileListUrl, ListTimeOutSeconds);
        if (response.IsError) return response.Error;
        var bytes = response.Rsp ?? [];

        var key = GateConfig.VersionListPublicKey();
        if (key is not null)
        {
            var signature = await _httpService.GetAsync(_fileListUrl + VersionListSignature.Suffix, ListTimeOutSeconds);
            if (signature.IsError) return "signature not fetched: " + signature.Error;
            if (!VersionListSignature.Verify(key, RemoteText, bytes, signature.Rsp ?? []))
                return "signature does not match the list";
        }
        else if (GateConfig.IsProduction() && !s_unverifiedWarned)
        {
            s_unverifiedWarned = true;
            _logger!.Warning("version lists of stage {0} are not verified: its configuration names no {1}", GateConfig.Stage, GateConfig.VersionListPublicKeyKey);
        }

        try
        {
            _remote = new FileVersionDict(bytes, null);
            return null;
        }
        catch (InvalidDataException e)
        {
            return "unreadable list: " + e.Message;
        }
    }

    /// <summary>Builds <see cref="NeedDownloadFiles"/> against the staged, live and in-app copies.</summary>
    public async Task GenDownloadList()
    {
        InitRemoteDict();
        var entries = _remote!.Entries;
        var total = entries.Count;
        for (var compared = 0; compared < total; compared++)
        {
            var entry = entries[compared];
            _hotUpdateView?.SetFileCheckPercent(compared, total);
            if (compared % CheckPerFrame == 0) await FrameTask.NextFrame();
            if (_target is not null && _target[entry.Name] == entry.FileHash) continue;
            var local = Local[entry.Name];
            if (local == entry.FileHash) continue;
            if (entry.FileHash != FileVersionDict.InApp[entry.Name])
            {
                AddNewFile(entry);
                continue;
            }
            // The app holds this file. A stale live copy would shadow it; a staged update leaves the live folder
            // to the running version and the transfer deletes the copy.
            if (local.Length > 0 && !IsStaging) IOUtils.DeleteFile(Local.GetFilePath(entry.Name)!);
        }
        Report(Step(3));
    }

    public void AddNewFile(FileVersion remoteFile)
    {
        NeedDownloadFiles.Add(remoteFile);
        if (remoteFile.Name.Contains(_hotUpdateService!.DllDirName, StringComparison.OrdinalIgnoreCase)) DllUpdated = true;
    }

    public async Task Download(Action<Downloader>? onProgress, int maxDownloadTasks)
    {
        UpdateLoadingTip("download_files");
        var downloader = new Downloader(maxDownloadTasks, NeedDownloadFiles, _logger!, _fileService!, _httpService!, _hotUpdateService!, RemoteText, onProgress, DownloadDir);
        await downloader.Start(false);
    }

    /// <summary>Writes the saved list, then "version.txt", into the download folder, each by a sibling file renamed into place.</summary>
    public void SaveVersionFile()
    {
        var folder = _fileService!.GetFullPath(DownloadFolder, FileSearchPath.InDocument);
        IOUtils.WriteTextFile(folder + "/" + SavedListName, _remote?.VersionFileContent ?? string.Empty, true);
        IOUtils.WriteTextFile(folder + "/" + Version.VersionFileName, RemoteText, false);
        _logger!.Info("文件同步完成");
    }

    public void UpdateLoadingTip(string tip) => _hotUpdateView?.SetLoadingTip(tip);

    /// <summary>Makes the remote list the saved copy of the download folder when there is none yet.</summary>
    public void InitRemoteDict() => _remote ??= new FileVersionDict(DownloadFolder, _fileService!, SavedListName);

    private void Report(LoginStep step) => _hotUpdateService!.Source.ReportLoginStep(step, string.Empty);

    // 0 list downloaded, 1 list failed, 2 list parsed, 3 download list built.
    private LoginStep Step(int which) => (_updateType, which) switch
    {
        (FileVersionListType.HotUpdate, 0) => LoginStep.download_version_list,
        (FileVersionListType.HotUpdate, 1) => LoginStep.download_version_list_error,
        (FileVersionListType.HotUpdate, 2) => LoginStep.parse_version_list,
        (FileVersionListType.HotUpdate, _) => LoginStep.generate_download_list,
        (FileVersionListType.PreHotUpdate, 0) => LoginStep.download_pre_hotupdate_version_list,
        (FileVersionListType.PreHotUpdate, 1) => LoginStep.download_pre_hotupdate_version_list_error,
        (FileVersionListType.PreHotUpdate, 2) => LoginStep.parse_pre_hotupdate_version_list,
        (FileVersionListType.PreHotUpdate, _) => LoginStep.generate_pre_hotupdate_download_list,
        (FileVersionListType.PreRelease, 0) => LoginStep.download_pre_release_version_list,
        (FileVersionListType.PreRelease, 1) => LoginStep.download_pre_release_version_list_error,
        (FileVersionListType.PreRelease, 2) => LoginStep.parse_pre_release_version_list,
        _ => LoginStep.generate_pre_release_download_list,
    };
}
