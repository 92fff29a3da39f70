namespace Platform.Web;

/// <summary>
/// Sees what a <see cref="DownloadHandlerFile"/> writes, in file order and one block at a time on the request's
/// transfer, so a check of the file's bytes can run while they are written instead of reading the file again.
/// A block of a long body is seen while it is being written, on another thread than the write (the next block
/// waits for both); a block whose write fails may have been seen, and the request then fails.
/// </summary>
public interface IFileWriteListener
{
    /// <summary>The file is open for writing and already holds <paramref name="existingLength"/> bytes, which stay before the new ones.</summary>
    void OnOpened(long existingLength);

    /// <summary>These bytes are written to the file, right after the ones before.</summary>
    void OnWritten(ReadOnlySpan<byte> data);
}
