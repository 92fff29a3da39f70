namespace QZEngine.Runtime.Net;

/// <summary>The states of the game-server session.</summary>
public enum NetStateValue
{
    WaitingConfirm = -1,
    Disconnected = 0,
    Connecting = 1,
    Connected = 2,
    Authed = 3,
    Login = 4,
}
