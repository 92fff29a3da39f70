namespace QZEngine.Runtime.Net;

/// <summary>Why the session reconnects by itself.</summary>
public enum AutoReConnectReason
{
    NetWorkDisconnect = 0,
    StateTimeOut = 1,
    RequestTimeOut = 2,

    /// <summary>Not raised by the session; a caller of <see cref="GameNet.AutoReconnect"/> may pass it.</summary>
    QuickHeartBeat = 3,
}
