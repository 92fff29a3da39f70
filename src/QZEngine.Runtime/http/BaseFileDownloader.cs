using System.Globalization;
using QZEngine.Runtime.Meta;
using QZEngine.Runtime.Utils.Common;

namespace QZEngine.Runtime.HotUpdate;

/// <summary>
/// The paths, the checks and the outcome shared by the file downloaders. Bytes go to a temporary file beside
/// the target, named after the target, the expected hash and ".tmp", which is moved into place only when its
/// chained wyhash (decimal text) equals the expected hash. The expected hash must be 1 to 20 decimal digits
/// fitting 64 bits, since it becomes part of a path; any other text fails with <see cref="FileDownloadError.MD5NotMatch"/>.
/// </summary>
public abstract class BaseFileDownloader : IFileDownloader
{
    /// <summary>The URL of the last start.</summary>
    public string FileUrl = string.Empty;

    /// <summary>The temporary file: <see cref="FileLocalPath"/> + "." + <see cref="FileHashValue"/> + ".tmp".</summary>
    public string TMPFileLocalPath = string.Empty;

    /// <summary>The expected hash, decimal text of the unsigned 64-bit wyhash.</summary>
    public string FileHashValue = string.Empty;

    /// <summary>The target file.</summary>
    public string FileLocalPath = string.Empty;

    protected bool _isDone;

    // The temporary path Initialize found no file at (or deleted the file of), so a start right after it need
    // not look again; none when it found one.
    private protected string? _absentTemporary;

    /// <summary>Keep a partial temporary file and continue it.</summary>
    public bool ResumeFromLast;

    public FileDownloadError Error;

    public IQZLogger? QueueItemLogger { get; set; }

    public bool IsDone => _isDone;

    public bool IsSuccessDone => _isDone && Error == FileDownloadError.None;

    public FileDownloadError DownloadError => Error;

    public void Initialize(string localPath, string fileMD5, bool resumeFromLast)
    {
        ArgumentException.ThrowIfNullOrEmpty(localPath);
        FileLocalPath = localPath;
        FileHashValue = fileMD5 ?? string.Empty;
        ResumeFromLast = resumeFromLast;
        Error = FileDownloadError.None;
        _isDone = false;
        _absentTemporary = null;

        if (!IsDecimalHash(FileHashValue))
        {
            TMPFileLocalPath = string.Empty;
            QueueItemLogger?.Error("Invalid file hash {0} for {1}", FileHashValue, localPath);
            Error = FileDownloadError.MD5NotMatch;
            _isDone = true;
            return;
        }
        TMPFileLocalPath = localPath + "." + FileHashValue + StaticSetting.TmpSuffix;

        if (File.Exists(FileLocalPath))
        {
            if (HashMatches(FileLocalPath))
            {
                _isDone = true;
                return;
            }
            File.Delete(FileLocalPath);
        }

        if (!File.Exists(TMPFileLocalPath))
        {
            _absentTemporary = TMPFileLocalPath;
            return;
        }
        if (HashMatches(TMPFileLocalPath))
        {
            if (MoveIntoPlace()) _isDone = true;
        }
        else if (!resumeFromLast)
        {
            File.Delete(TMPFileLocalPath);
            _absentTemporary = TMPFileLocalPath;
        }
    }

    public abstract Task Start(string fileUrl, float duration, CancellationToken cancelToken, IProgress<float>? progress);

    public virtual void Reset()
    {
    }

    /// <summary>
    /// The check after a download that reached its end: no temporary file, or one whose hash differs (it is
    /// deleted), gives <see cref="FileDownloadError.MD5NotMatch"/>; otherwise the file is moved into place.
    /// The file is hashed from disk, off the main thread.
    /// </summary>
    protected Task CheckDownloadedFileAsync() => CheckDownloadedFileAsync(null);

    /// <summary>
    /// The same check, with the hash taken while the file was written when <paramref name="written"/> covers the
    /// whole file: the file is then neither read nor looked up again (one that vanished since fails the move,
    /// which gives the same error); otherwise the file is hashed from disk, off the main thread.
    /// </summary>
    private protected async Task CheckDownloadedFileAsync(WrittenFileHash? written)
    {
        var temporary = TMPFileLocalPath;
        var expected = FileHashValue;
        bool matches;
        if (written?.WholeFileHash is { } hash)
        {
            matches = HashTextMatches(hash, expected);
        }
        else
        {
            if (!File.Exists(temporary))
            {
                Error = FileDownloadError.MD5NotMatch;
                return;
            }
            matches = await Task.Run(() => HashMatches(temporary, expected)).ConfigureAwait(true);
        }
        if (!matches)
        {
            Error = FileDownloadError.MD5NotMatch;
            IOUtils.DeleteFile(temporary);
            return;
        }
        if (!MoveIntoPlace()) Error = FileDownloadError.MD5NotMatch;
    }

    /// <summary>True for 1 to 20 ASCII digits that fit an unsigned 64-bit number.</summary>
    public static bool IsDecimalHash(string? text)
    {
        if (string.IsNullOrEmpty(text) || text.Length > 20) return false;
        foreach (var c in text)
        {
            if (c < '0' || c > '9') return false;
        }
        return ulong.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out _);
    }

    private bool HashMatches(string path) => HashMatches(path, FileHashValue);

    private static bool HashMatches(string path, string expected) => HashTextMatches(IOUtils.WyHashFile(path), expected);

    private static bool HashTextMatches(ulong hash, string expected)
    {
        Span<char> text = stackalloc char[20];
        return hash.TryFormat(text, out var written, default, CultureInfo.InvariantCulture)
               && text[..written].SequenceEqual(expected);
    }

    private bool MoveIntoPlace()
    {
        try
        {
            File.Move(TMPFileLocalPath, FileLocalPath, overwrite: true);
            return true;
        }
        catch (FileNotFoundException)
        {
            return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            QueueItemLogger?.Error("Move {0} into place failed: {1}", TMPFileLocalPath, e.Message);
            return false;
        }
    }
}
