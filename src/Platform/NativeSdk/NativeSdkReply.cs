namespace Platform.NativeSdk;

/// <summary>A scripted native result: its event name, code, failure message and the JSON text of its "data" object (null for an empty one).</summary>
public sealed record NativeSdkReply(string EventName, string Code, string Message = "", string? DataJson = null);
