namespace QZEngine.Runtime.Net;

/// <summary>Why the session asks the player before reconnecting.</summary>
public enum ManualReConnectReason
{
    ExceedAutoReConnectTimes = 0,
}
