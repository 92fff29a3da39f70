namespace Platform.Web;

/// <summary>
/// Sees what a <see cref="DownloadHandlerFile"/> writes, in file order and one block at a time on the request's
/// transfer, so a check of the file's bytes can run while they are written instead of reading the file again.
/// </summary>
public interface IFileWriteListener
{
    /// <summary>The file is open for writing and already holds <paramref name="existingLength"/> bytes, which stay before the new ones.</summary>
    void OnOpened(long existingLength);

    /// <summary>These bytes were just written, right after the ones before.</summary>
    void OnWritten(ReadOnlySpan<byte> data);
}
