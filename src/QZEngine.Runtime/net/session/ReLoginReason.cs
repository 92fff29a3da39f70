namespace QZEngine.Runtime.Net;

/// <summary>Why the session is lost and the game code must log in again.</summary>
public enum ReLoginReason
{
    ExceedReConnectTimes = 0,
    SessionAuthFailed = 1,
    ReConnectSessionTimeOut = 2,
    ReConnectTimeOut = 3,
    ReConnectFailed = 4,
    LoginTimeOut = 5,
    LoginFailed = 6,
    ExceedWaitingRequestCount = 7,
    InvalidPacketId = 8,

    /// <summary>Not raised by the session.</summary>
    ForceQuit = 9,
}
