using System.Text;

namespace QZEngine.Runtime.Services;

/// <summary>The result of one HTTP request: an error text for a failure, else the body as received.</summary>
/// <param name="Error">The error description of a failed request; null or empty on success.</param>
/// <param name="Rsp">The response body as received.</param>
public sealed record QZHttpResponse(string? Error, byte[]? Rsp)
{
    /// <summary>True exactly when <see cref="Error"/> is neither null nor empty.</summary>
    public bool IsError => !string.IsNullOrEmpty(Error);

    /// <summary>The body decoded as UTF-8 on every read, a leading byte-order mark kept; empty without a body.</summary>
    public string RspStr => Rsp is null ? string.Empty : Encoding.UTF8.GetString(Rsp);

    private bool PrintMembers(StringBuilder builder)
    {
        builder.Append("IsError = ").Append(IsError)
            .Append(", RspStr = ").Append(RspStr)
            .Append(", Error = ").Append(Error)
            .Append(", Rsp = ").Append(Rsp);
        return true;
    }
}
