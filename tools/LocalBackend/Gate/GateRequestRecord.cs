namespace QZTools.LocalBackend.Gate;

/// <summary>
/// One update-check request as the gate received it: the port it came in on, the content type, the raw body,
/// and the three members read from it (none when the body did not hold them as strings).
/// </summary>
public sealed record GateRequestRecord(
    DateTimeOffset Time, int Port, string Path, string? ContentType, string Body, string? DeviceId, string? Version, string? PkgVersion);
