namespace Platform.Web;

/// <summary>
/// Receives the body of a web request. The request calls <see cref="OnResponse"/> once when the reply's
/// status is known, <see cref="ReceiveData"/> for every received block of an accepted body,
/// <see cref="CompleteContent"/> when the body ended whole, and <see cref="Close"/> on every path.
/// All callbacks run on the request's transfer (pool) threads, one at a time and in order; a long body is
/// stored while its next block is received, so they need not all run on the same thread.
/// </summary>
public abstract class DownloadHandler : IDisposable
{
    /// <summary>The body bytes kept in memory, or none for handlers that store elsewhere.</summary>
    public virtual byte[]? Data => null;

    /// <summary><see cref="Data"/> decoded as UTF-8, or none.</summary>
    public virtual string? Text => Data is { } data ? System.Text.Encoding.UTF8.GetString(data) : null;

    /// <summary>
    /// The status and the announced body length (-1 when unknown) of the reply; false discards the body
    /// without calling <see cref="ReceiveData"/>.
    /// </summary>
    protected internal virtual bool OnResponse(long statusCode, long contentLength) => true;

    /// <summary>One received block; false refuses it, which ends the request with a data-processing error.</summary>
    protected internal abstract bool ReceiveData(ReadOnlySpan<byte> data);

    /// <summary>
    /// True when <see cref="ReceiveData"/> is a store followed by a look at the same bytes that may run at the same
    /// time as the store: for a long body the request then calls <see cref="StoreData"/> on one thread and
    /// <see cref="ObserveData"/> on another for each block (both done before the next block), instead of
    /// <see cref="ReceiveData"/>.
    /// </summary>
    protected internal virtual bool ObservesApart => false;

    /// <summary>The store part of <see cref="ReceiveData"/>; false refuses the block.</summary>
    protected internal virtual bool StoreData(ReadOnlySpan<byte> data) => ReceiveData(data);

    /// <summary>The look part of <see cref="ReceiveData"/>, in block order; it only reads the bytes.</summary>
    protected internal virtual void ObserveData(ReadOnlySpan<byte> data)
    {
    }

    /// <summary>Why the handler refused a block, for the request's error text; none gives a general text.</summary>
    protected internal virtual string? RefusalMessage => null;

    /// <summary>The accepted body was received whole.</summary>
    protected internal virtual void CompleteContent()
    {
    }

    /// <summary>Releases what the handler holds (files, buffers); called once the request has ended.</summary>
    protected internal virtual void Close()
    {
    }

    /// <summary>Releases the handler; safe to call twice.</summary>
    public void Dispose()
    {
        Close();
        GC.SuppressFinalize(this);
    }
}
