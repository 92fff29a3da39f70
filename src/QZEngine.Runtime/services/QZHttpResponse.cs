using System.Text;

namespace QZEngine.Runtime.Services;

/// <summary>The result of one HTTP request: an error text for a failure, else the body as received.</summary>
public sealed class QZHttpResponse
{
    public QZHttpResponse(string? Error, byte[]? Rsp)
    {
        this.Error = Error;
        this.Rsp = Rsp;
    }

    /// <summary>The error description of a failed request; null or empty on success.</summary>
    public string? Error { get; }

    /// <summary>The response body as received.</summary>
    public byte[]? Rsp { get; }

    /// <summary>True exactly when <see cref="Error"/> is neither null nor empty.</summary>
    public bool IsError => !string.IsNullOrEmpty(Error);

    /// <summary>The body decoded as UTF-8 on every read, a leading byte-order mark kept; empty without a body.</summary>
    public string RspStr => Rsp is null ? string.Empty : Encoding.UTF8.GetString(Rsp);
}
