using Platform.Web;
using WyHash;

namespace QZEngine.Runtime.HotUpdate;

/// <summary>
/// The content hash of a downloaded file taken while its bytes are written. It stands for the whole file only
/// when the file started empty (a resumed file's earlier part was never seen): the file then holds exactly the
/// bytes hashed, written by the one handler that had it open. Otherwise the file is hashed again from disk.
/// </summary>
internal sealed class WrittenFileHash : IFileWriteListener, IDisposable
{
    private readonly ChainedWyHash _hash = new();
    private bool _fromStart;
    private bool _opened;

    public void OnOpened(long existingLength)
    {
        _fromStart = !_opened && existingLength == 0;
        _opened = true;
    }

    public void OnWritten(ReadOnlySpan<byte> data)
    {
        if (_fromStart) _hash.Append(data);
    }

    /// <summary>The hash of the file when the written bytes are the whole of it, else none (also when the file was never opened).</summary>
    public ulong? WholeFileHash => _fromStart ? _hash.Current() : null;

    public void Dispose() => _hash.Dispose();
}
