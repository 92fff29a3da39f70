namespace QZEngine.Runtime.Net;

/// <summary>The life of a <see cref="TcpSocket"/>; <see cref="Release"/> is declared and never entered.</summary>
public enum SocketState
{
    None = 0,
    Connecting = 1,
    Connected = 2,
    Disconnect = 3,
    Release = 4,
}
