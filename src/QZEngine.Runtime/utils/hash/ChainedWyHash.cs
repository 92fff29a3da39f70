using System.Buffers;

namespace WyHash;

/// <summary>
/// The chained file hash (<see cref="WyHash64.ComputeHash64(Microsoft.Win32.SafeHandles.SafeFileHandle, ulong)"/>)
/// fed in pieces of any size, as the bytes of a file are written: whole blocks of
/// <see cref="WyHash64.bufferSize"/> bytes are hashed straight from the pieces, and a block split across pieces
/// is gathered in a pooled buffer first. The same bytes give the same value as the file form. One user at a
/// time; dispose it to give the buffer back.
/// </summary>
public sealed class ChainedWyHash : IDisposable
{
    private byte[]? _pending;
    private int _pendingLength;
    private ulong _seed;
    private ulong _length;

    public ChainedWyHash(ulong seed = 0) => _seed = seed;

    /// <summary>The bytes fed so far.</summary>
    public ulong Length => _length;

    /// <summary>Adds the next bytes.</summary>
    public void Append(ReadOnlySpan<byte> data)
    {
        _length += (ulong)data.Length;
        if (_pendingLength != 0)
        {
            var take = Math.Min(data.Length, WyHash64.bufferSize - _pendingLength);
            data[..take].CopyTo(_pending.AsSpan(_pendingLength));
            _pendingLength += take;
            data = data[take..];
            if (_pendingLength < WyHash64.bufferSize) return;
            _seed = WyHash64.WyHashCore(_pending.AsSpan(0, WyHash64.bufferSize), _seed);
            _pendingLength = 0;
        }
        while (data.Length >= WyHash64.bufferSize)
        {
            _seed = WyHash64.WyHashCore(data[..WyHash64.bufferSize], _seed);
            data = data[WyHash64.bufferSize..];
        }
        if (data.IsEmpty) return;
        _pending ??= ArrayPool<byte>.Shared.Rent(WyHash64.bufferSize);
        data.CopyTo(_pending);
        _pendingLength = data.Length;
    }

    /// <summary>The hash of every byte fed so far; more bytes may follow.</summary>
    public ulong Current()
    {
        var seed = _pendingLength == 0 ? _seed : WyHash64.WyHashCore(_pending.AsSpan(0, _pendingLength), _seed);
        return WyHash64.HashFinal(seed, _length);
    }

    /// <summary>Gives the gathering buffer back; the hash takes no more bytes after it. Safe to call twice.</summary>
    public void Dispose()
    {
        var pending = _pending;
        _pending = null;
        _pendingLength = 0;
        if (pending is not null) ArrayPool<byte>.Shared.Return(pending);
    }
}
