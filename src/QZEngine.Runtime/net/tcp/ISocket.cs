using System.Net;
using System.Net.Sockets;
using QZEngine.Runtime.Meta;

namespace QZEngine.Runtime.Net;

/// <summary>An asynchronous TCP client socket whose events are raised on the thread where they happen, under its lock.</summary>
public interface ISocket
{
    IQZLogger? Logger { get; }

    int Id { get; }

    /// <summary>The endpoint of the last connect, kept for <see cref="ReConnect"/>.</summary>
    IPEndPoint? IpEndPoint { get; }

    /// <summary>The platform socket of the current connect attempt, if any.</summary>
    Socket? Socket { get; }

    /// <summary>Milliseconds, applied to every new platform socket and at once to the current one.</summary>
    int SendTimeout { get; set; }

    /// <summary>Milliseconds, applied to every new platform socket and at once to the current one.</summary>
    int ReceiveTimeout { get; set; }

    bool IsConnected { get; }

    event Action<int>? OnConnecting;

    event Action<int>? OnConnected;

    event Action<int, DisconnectReason>? OnDisconnected;

    event Action<int, string>? OnError;

    event Action<int, NetBinaryStream>? OnReceiveBytes;

    /// <summary>Resolves <paramref name="ip"/> on the calling thread (first address) and connects to it.</summary>
    void Connect(string ip, int port);

    void Disconnect();

    /// <summary>Connects again to the kept endpoint, without a new name lookup.</summary>
    void ReConnect();

    /// <summary>Sends the unread bytes of <paramref name="binaryStream"/>, whose ownership passes to the socket.</summary>
    void Send(NetBinaryStream binaryStream);

    void Release();
}
