namespace QZEngine.Runtime.Net;

/// <summary>The owner's side of one registry connection, kept in the connection's <see cref="TcpConnection.UserData"/>.</summary>
public sealed class ConnectionData
{
    public ConnectionData(string host, int port, Action<int, NetBinaryStream> onMessage, Action<int, DisconnectReason> onDisconnect,
        Action<int, string> onError, Action<int> onConnect)
    {
        Host = host;
        Port = port;
        OnMessage = onMessage;
        OnDisconnect = onDisconnect;
        OnError = onError;
        OnConnect = onConnect;
    }

    public string Host { get; }

    public int Port { get; }

    /// <summary>Receives each batch of whole frames; the batch belongs to it and goes back to the pool when read.</summary>
    public Action<int, NetBinaryStream> OnMessage { get; }

    public Action<int, DisconnectReason> OnDisconnect { get; }

    public Action<int, string> OnError { get; }

    public Action<int> OnConnect { get; }
}
