using System.Globalization;
using QZEngine.Runtime.Meta;
using QZEngine.Runtime.Services;
using QZEngine.Runtime.Utils;
using QZEngine.Runtime.Utils.Common;

namespace QZEngine.Runtime.HotUpdate.Download;

/// <summary>
/// The fetch of one version-list entry from the CDN straight into its target, checked by its content hash
/// afterwards; a failure switches the CDN for the later downloads. A failed file is not deleted: the next
/// attempt overwrites it. Main thread only.
/// </summary>
public sealed class DownloadTask
{
    public DownloadTask(FileVersion remoteFile, string writeTo, IHttpService httpService, IQZLogger logger)
    {
        RemoteFile = remoteFile ?? throw new ArgumentNullException(nameof(remoteFile));
        WriteTo = writeTo ?? throw new ArgumentNullException(nameof(writeTo));
        HttpService = httpService ?? throw new ArgumentNullException(nameof(httpService));
        Logger = logger ?? throw new ArgumentNullException(nameof(logger));
    }

    public FileVersion RemoteFile { get; }

    /// <summary>The full document path of the target file.</summary>
    public string WriteTo { get; }

    public IHttpService HttpService { get; }

    public IQZLogger Logger { get; }

    /// <summary>The sum of the progress increments of this task, bytes.</summary>
    public long DownloadedSize { get; set; }

    /// <summary>The file is in place with the listed hash.</summary>
    public bool Success { get; private set; }

    /// <summary>Left empty: the reasons are logged where they arise.</summary>
    public string Error { get; set; } = string.Empty;

    /// <summary>Downloads and checks <see cref="RemoteFile"/> from the CDN folder of <paramref name="version"/>.</summary>
    public async Task Start(IHotUpdateService hotUpdateService, string version, Action<long>? progress)
    {
        ArgumentNullException.ThrowIfNull(hotUpdateService);
        var host = hotUpdateService.HostUrl(version);
        var url = host + RemoteFile.NameWithHash;
        if (host is not null)
        {
            await HttpService.DownloadFileAsync(url, WriteTo, RemoteFile.Size, progress);
            Success = CheckFile(WriteTo, RemoteFile.FileHash, Logger);
        }
        if (!Success) hotUpdateService.Source.UseNextCDN(url, string.Empty);
        Logger.Info("动态下载: [{0}] 完成，{1}", LogRedaction.Url(url), Success ? "True" : "False");
    }

    /// <summary>True when <paramref name="writeTo"/> exists with the content hash <paramref name="md5"/>; otherwise logged.</summary>
    public static bool CheckFile(string writeTo, string md5, IQZLogger logger)
    {
        if (!File.Exists(writeTo))
        {
            logger.Error("Write file failed: {0}, file not found", writeTo);
            return false;
        }
        string hash;
        try
        {
            hash = IOUtils.WyHashFile(writeTo).ToString(CultureInfo.InvariantCulture);
        }
        catch (IOException e)
        {
            logger.Error("Write file failed: {0}, {1}", writeTo, e.Message);
            return false;
        }
        if (string.Equals(hash, md5, StringComparison.Ordinal)) return true;
        logger.Error("Write file failed: {0}, md5 not match", writeTo);
        return false;
    }

    /// <summary>Writes <paramref name="data"/> uncompressed (a sibling file renamed into place) and checks it.</summary>
    public static bool WriteFile(string writeTo, byte[] data, string md5, IQZLogger logger)
    {
        IOUtils.WriteFile(writeTo, data, false);
        return CheckFile(writeTo, md5, logger);
    }
}
