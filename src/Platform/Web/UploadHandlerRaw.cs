namespace Platform.Web;

/// <summary>A request body sent as the given bytes; an empty array sends a body of length 0.</summary>
public sealed class UploadHandlerRaw
{
    public UploadHandlerRaw(byte[]? data)
    {
        Data = data ?? Array.Empty<byte>();
    }

    /// <summary>The bytes sent.</summary>
    public byte[] Data { get; }

    /// <summary>The "Content-Type" of the body, or none; a request header of that name wins.</summary>
    public string? ContentType { get; set; }
}
