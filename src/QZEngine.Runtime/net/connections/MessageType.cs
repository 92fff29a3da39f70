namespace QZEngine.Runtime.Net;

/// <summary>The kind of a queued socket event.</summary>
public enum MessageType
{
    None = 0,
    Connected = 1,
    Disconnected = 2,
    NetError = 3,
    ReceiveMessage = 4,
}
