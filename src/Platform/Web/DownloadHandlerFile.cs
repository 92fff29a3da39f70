namespace Platform.Web;

/// <summary>
/// Streams the body into a file, creating its folder when missing. Only the body of a 200 or 206 reply is
/// written: any other reply leaves the file untouched. With <see cref="Append"/> the body is added to the end
/// of an existing file, otherwise the file is created or replaced when the reply arrives.
/// </summary>
public sealed class DownloadHandlerFile : DownloadHandler
{
    private FileStream? _stream;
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

    /// <summary>Bytes written by this handler.</summary>
    public long WrittenBytes { get; private set; }

    protected internal override bool OnResponse(long statusCode, long contentLength)
    {
        if (statusCode != 200 && statusCode != 206) return false;
        var folder = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(Path));
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        _stream = new FileStream(Path, Append ? FileMode.Append : FileMode.Create, FileAccess.Write, FileShare.Read,
            bufferSize: 0, FileOptions.SequentialScan);
        return true;
    }

    protected internal override bool ReceiveData(ReadOnlySpan<byte> data)
    {
        if (_stream is null) return false;
        _stream.Write(data);
        WrittenBytes += data.Length;
        return true;
    }

    protected internal override void CompleteContent() => _stream?.Flush();

    protected internal override void Close()
    {
        if (_closed) return;
        _closed = true;
        var stream = _stream;
        _stream = null;
        stream?.Dispose();
    }
}
