namespace QZEngine.Runtime.Net;

/// <summary>Why a TCP socket went to its disconnected state; raised by the socket, handed through the registry to the session.</summary>
public enum DisconnectReason
{
    /// <summary>An operation or a completion failed; the failure is logged first.</summary>
    NetworkError = 0,

    /// <summary><c>Disconnect</c> was called, or a connect to another endpoint was asked while connected.</summary>
    ManualDisconnect = 1,

    /// <summary>Never raised by the socket; the value exists for the session layer.</summary>
    ManualReConnect = 2,

    /// <summary><c>Release</c> was called.</summary>
    Release = 3,

    /// <summary>A completion found no usable socket, or a receive was started on a socket that is not connected.</summary>
    SocketIsInValid = 4,

    /// <summary>A receive completed with 0 bytes (the peer closed), or the socket has no receive stream.</summary>
    RecieveZeroByte = 5,

    /// <summary>A send completed without its stream.</summary>
    RecieveNullBuffer = 6,
}
