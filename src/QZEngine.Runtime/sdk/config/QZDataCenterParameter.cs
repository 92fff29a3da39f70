namespace QZApplication.Runtime.SDK.Object;

/// <summary>The data SDK's credentials for one environment; passed to the native side, never logged.</summary>
public sealed class QZDataCenterParameter
{
    public string? SecretId { get; set; }

    public string? AppSecret { get; set; }

    /// <summary>The AES key of the data SDK.</summary>
    public string? AseKey { get; set; }

    /// <summary>The data SDK's base address.</summary>
    public string? Url { get; set; }
}
