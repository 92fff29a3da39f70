using System.Globalization;
using Microsoft.Win32.SafeHandles;

namespace Platform.Web;

/// <summary>
/// Streams the body into a file, creating its folder when missing. Only the body of a 200 or 206 reply is
/// written: any other reply leaves the file untouched. With <see cref="Append"/> the body is added to the end
/// of an existing file, otherwise the file is created or replaced when the reply arrives. The file never grows
/// past <see cref="MaxLength"/>, <see cref="ExpectedLength"/> (when known) or what the reply announced: a body
/// longer than that fails the request and the file is deleted, so a partial file never keeps such junk.
/// </summary>
public sealed class DownloadHandlerFile : DownloadHandler
{
    private SafeFileHandle? _file;
    private long _startLength;
    private long _limit = long.MaxValue;
    private bool _closed;

    public DownloadHandlerFile(string path, bool append = false)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        Path = path;
        Append = append;
    }

    /// <summary>The file written.</summary>
    public string Path { get; }

    /// <summary>Adds to an existing file instead of replacing it.</summary>
    public bool Append { get; }

    /// <summary>The length of the whole file once complete, in bytes (the part already there included); -1 when unknown.</summary>
    public long ExpectedLength { get; init; } = -1;

    /// <summary>The most bytes the file may hold (the part already there included).</summary>
    public long MaxLength { get; init; } = long.MaxValue;

    /// <summary>Told of the opening of the file and of every block written to it; none by default.</summary>
    public IFileWriteListener? Listener { get; init; }

    /// <summary>Bytes written by this handler.</summary>
    public long WrittenBytes { get; private set; }

    /// <summary>True once a body longer than the limit was refused (and the file deleted on close).</summary>
    public bool LengthExceeded { get; private set; }

    protected internal override string? RefusalMessage => LengthExceeded
        ? "The body is longer than the " + _limit.ToString(CultureInfo.InvariantCulture) + " bytes allowed for " + System.IO.Path.GetFileName(Path)
        : null;

    protected internal override bool OnResponse(long statusCode, long contentLength)
    {
        if (statusCode != 200 && statusCode != 206) return false;
        _file = Open();
        // A created file starts empty: only an appended one is asked for its length.
        _startLength = Append ? RandomAccess.GetLength(_file) : 0;
        _limit = MaxLength;
        if (ExpectedLength >= 0 && ExpectedLength < _limit) _limit = ExpectedLength;
        if (contentLength >= 0 && _startLength + contentLength < _limit) _limit = _startLength + contentLength;
        Listener?.OnOpened(_startLength);
        return true;
    }

    // The folder is made only when the open finds it missing, so a download into an existing folder costs one open.
    // An open that creates the file reports a missing folder as a missing file when another download made the
    // folder in the meantime (the runtime looks for the folder only after the failed open), so both mean "make it".
    private SafeFileHandle Open()
    {
        try
        {
            return OpenFile();
        }
        catch (IOException e) when (e is DirectoryNotFoundException or FileNotFoundException)
        {
            var folder = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(Path));
            if (string.IsNullOrEmpty(folder)) throw;
            Directory.CreateDirectory(folder);
            return OpenFile();
        }
    }

    // A bare handle written at explicit offsets: the request hands over whole blocks, so a stream's buffer and
    // position (and the system calls that keep them) would add nothing. No read-ahead hint, as the file is only
    // written. An appended file is opened where it is, its length taken once.
    private SafeFileHandle OpenFile() => File.OpenHandle(Path, Append ? FileMode.OpenOrCreate : FileMode.Create, FileAccess.Write,
        FileShare.Read, FileOptions.None);

    protected internal override bool ReceiveData(ReadOnlySpan<byte> data)
    {
        if (!StoreData(data)) return false;
        Listener?.OnWritten(data);
        return true;
    }

    // The listener (a hash of the written bytes) may look at a long body's block while it is written.
    protected internal override bool ObservesApart => Listener is not null;

    protected internal override void ObserveData(ReadOnlySpan<byte> data) => Listener?.OnWritten(data);

    protected internal override bool StoreData(ReadOnlySpan<byte> data)
    {
        if (_file is null) return false;
        if (data.Length > _limit - _startLength - WrittenBytes)
        {
            LengthExceeded = true;
            return false;
        }
        RandomAccess.Write(_file, data, _startLength + WrittenBytes);
        WrittenBytes += data.Length;
        return true;
    }

    protected internal override void Close()
    {
        if (_closed) return;
        _closed = true;
        var file = _file;
        _file = null;
        file?.Dispose();
        if (!LengthExceeded) return;
        try
        {
            File.Delete(Path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The next open replaces or truncates it.
        }
    }
}
