using Platform.Tasks;
using QZEngine.Runtime.Meta;
using QZEngine.Runtime.Services;
using QZEngine.Runtime.Utils.IO;

namespace QZEngine.Runtime.HotUpdate.Download;

/// <summary>
/// Fetches version-list entries from the CDN into a download folder of the document root: at most one start
/// per frame, at most <c>maxDownload</c> at once, each checked by hash; failed files switch the CDN and are
/// retried in further passes, 1000 ms of game time apart, until every file is in place. <see cref="TotalSize"/>
/// counts every file once; <see cref="FinishedSize"/> takes back what a failed file had credited. A task that
/// throws frees its slot and counts as failed. Main thread only.
/// </summary>
public sealed class Downloader
{
    private const int PassPauseMilliseconds = 1000;

    private readonly int _maxDownload;
    private readonly IQZLogger _logger;
    private readonly IFileService _fileService;
    private readonly IHttpService _httpService;
    private readonly List<FileVersion> _files;
    private readonly string _writePrefix;
    private readonly Action<Downloader>? _progress;
    private readonly IHotUpdateService _hotUpdateService;
    private readonly string _version;
    private int _totalCount;
    private int _finishedCount;
    private int _downloading;
    private bool _sized;

    /// <exception cref="ArgumentOutOfRangeException"><paramref name="maxDownload"/> is below 1.</exception>
    public Downloader(int maxDownload, IEnumerable<FileVersion> files, IQZLogger logger, IFileService fileService, IHttpService httpService,
        IHotUpdateService hotUpdateService, string version, Action<Downloader>? progress, string writePrefix)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(maxDownload, 1);
        ArgumentNullException.ThrowIfNull(files);
        _maxDownload = maxDownload;
        _files = new List<FileVersion>(files);
        _logger = logger ?? throw new ArgumentNullException(nameof(logger));
        _fileService = fileService ?? throw new ArgumentNullException(nameof(fileService));
        _httpService = httpService ?? throw new ArgumentNullException(nameof(httpService));
        _hotUpdateService = hotUpdateService ?? throw new ArgumentNullException(nameof(hotUpdateService));
        _version = version ?? throw new ArgumentNullException(nameof(version));
        _progress = progress;
        _writePrefix = (writePrefix ?? string.Empty).TrimEnd('/');
        _totalCount = _files.Count;
    }

    /// <summary>Bytes of all files given (each once).</summary>
    public long TotalSize { get; private set; }

    /// <summary>Bytes credited so far.</summary>
    public long FinishedSize { get; private set; }

    /// <summary><see cref="FinishedSize"/> / <see cref="TotalSize"/>; 1 when the total is 0.</summary>
    public double Fraction => TotalSize <= 0 ? 1d : (double)FinishedSize / TotalSize;

    /// <summary>Files running now.</summary>
    public int Downloading => _downloading;

    /// <summary>Runs passes until every file is in place (<paramref name="isDaemon"/>: for ever, without retries).</summary>
    public async Task Start(bool isDaemon)
    {
        while (true)
        {
            _totalCount = _files.Count;
            _finishedCount = 0;
            if (!_sized)
            {
                _sized = true;
                long total = 0;
                foreach (var file in _files) total += file.Size;
                TotalSize = total;
            }
            _downloading = 0;
            var failed = new List<FileVersion>();

            while (true)
            {
                if (_files.Count == 0 && _downloading == 0)
                {
                    if (!isDaemon) break;
                    await FrameTask.Delay(PassPauseMilliseconds);
                    continue;
                }
                if (_files.Count > 0 && _downloading < _maxDownload)
                {
                    _downloading++;
                    var file = _files[0];
                    _files.RemoveAt(0);
                    DownloadOne(file, failed);
                }
                await FrameTask.NextFrame();
            }

            if (_finishedCount != _totalCount) _logger.Warning("UpdateRes not complete! remaining: {0}", _totalCount - _finishedCount);
            if (failed.Count == 0) return;
            _files.AddRange(failed);
            await FrameTask.Delay(PassPauseMilliseconds);
        }
    }

    private async void DownloadOne(FileVersion file, List<FileVersion> failed)
    {
        DownloadTask? task = null;
        var success = false;
        try
        {
            var relative = _writePrefix.Length == 0 ? file.Name : _writePrefix + "/" + file.Name;
            if (!PathSafety.TryResolve(_fileService.DocumentRoot, relative, out var writeTo))
            {
                _logger.Error("UpdateRes refused unsafe path: {0}", relative);
                return;
            }
            task = new DownloadTask(file, writeTo, _httpService, _logger);
            await task.Start(_hotUpdateService, _version, increment =>
            {
                task.DownloadedSize += increment;
                FinishedSize += increment;
                _progress?.Invoke(this);
            });
            success = task.Success;
        }
        catch (Exception e)
        {
            _logger.Error("UpdateRes failed: {0} err: {1}", file.Name, e.Message);
        }
        finally
        {
            _downloading--;
            if (success)
            {
                _finishedCount++;
                _progress?.Invoke(this);
            }
            else
            {
                FinishedSize -= task?.DownloadedSize ?? 0;
                _progress?.Invoke(this);
                failed.Add(file);
                _logger.Error("UpdateRes failed: " + file.Name + " err: " + (task?.Error ?? string.Empty));
            }
        }
    }
}
