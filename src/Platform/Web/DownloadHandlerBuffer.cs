namespace Platform.Web;

/// <summary>Keeps the whole body in memory, whatever the reply's status (error bodies included).</summary>
public sealed class DownloadHandlerBuffer : DownloadHandler
{
    private byte[] _buffer = Array.Empty<byte>();
    private int _length;
    private byte[]? _data;

    /// <summary>The bytes received so far, as an array of their exact length.</summary>
    public override byte[] Data
    {
        get
        {
            var data = _data;
            if (data is not null && data.Length == _length) return data;
            data = _length == _buffer.Length ? _buffer : _buffer.AsSpan(0, _length).ToArray();
            _data = data;
            return data;
        }
    }

    protected internal override bool OnResponse(long statusCode, long contentLength)
    {
        // A known length sizes the buffer once; an absurd one is grown into instead.
        if (contentLength > 0 && contentLength <= Array.MaxLength) _buffer = new byte[contentLength];
        _length = 0;
        _data = null;
        return true;
    }

    protected internal override bool ReceiveData(ReadOnlySpan<byte> data)
    {
        var needed = (long)_length + data.Length;
        if (needed > Array.MaxLength) return false;
        if (needed > _buffer.Length)
        {
            var grown = new byte[Math.Min(Array.MaxLength, Math.Max(needed, Math.Max(4096L, _buffer.Length * 2L)))];
            _buffer.AsSpan(0, _length).CopyTo(grown);
            _buffer = grown;
        }
        data.CopyTo(_buffer.AsSpan(_length));
        _length = (int)needed;
        return true;
    }
}
