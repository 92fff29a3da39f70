using System.Net;
using System.Net.Sockets;
using QZEngine.Runtime.Meta;

namespace QZEngine.Runtime.Net;

/// <summary>
/// An asynchronous TCP client socket. Connect, send and receive complete on socket pool threads; every
/// operation and completion holds the socket's re-entrant lock for its whole run and raises its events there.
/// Every connect makes a new platform socket; a disconnect closes it whether connected or still connecting,
/// and completions of a closed platform socket are ignored, so a cancelled connect never reports late.
/// Sends go out whole and in order: a short send continues with the rest, and a send asked while another is
/// in flight waits in a queue.
/// </summary>
public partial class TcpSocket : ISocket
{
    /// <summary>The growth step of the receive stream when it is full of unread data.</summary>
    public const int ReceiveGrowth = 65536;

    private readonly Lock _lockObject = new();
    private readonly Queue<NetBinaryStream> _sendQueue = new();
    private readonly EventHandler<SocketAsyncEventArgs> _onCompleted;
    private int _sendTimeout = 4000;
    private int _receiveTimeout = 4000;
    private SocketState _socketState = SocketState.None;
    private Link? _link;

    public TcpSocket(int id, NetBinaryStream receiveBuffer)
    {
        ArgumentNullException.ThrowIfNull(receiveBuffer);
        Id = id;
        ReceiveBuffer = receiveBuffer;
        _onCompleted = OnCompleted;
    }

    public IQZLogger? Logger { get; protected set; }

    public int Id { get; }

    public IPEndPoint? IpEndPoint { get; private set; }

    public Socket? Socket => _link?.Socket;

    /// <summary>The receive stream, lent by the pool and returned on <see cref="Release"/>.</summary>
    public NetBinaryStream? ReceiveBuffer { get; private set; }

    public SocketState State => _socketState;

    public int SendTimeout
    {
        get => _sendTimeout;
        set
        {
            _sendTimeout = value;
            var socket = _link?.Socket;
            if (socket is not null) TrySet(socket, value, static (s, v) => s.SendTimeout = v);
        }
    }

    public int ReceiveTimeout
    {
        get => _receiveTimeout;
        set
        {
            _receiveTimeout = value;
            var socket = _link?.Socket;
            if (socket is not null) TrySet(socket, value, static (s, v) => s.ReceiveTimeout = v);
        }
    }

    public bool IsConnected
    {
        get
        {
            var link = _link;
            return link is not null && !link.Closed && link.Socket.Connected;
        }
    }

    public event Action<int>? OnConnecting;

    public event Action<int>? OnConnected;

    public event Action<int, DisconnectReason>? OnDisconnected;

    public event Action<int, string>? OnError;

    public event Action<int, NetBinaryStream>? OnReceiveBytes;

    /// <inheritdoc />
    /// <exception cref="SocketException">The name does not resolve, or resolves to no address; no event is raised.</exception>
    public void Connect(string ip, int port)
    {
        var addresses = Dns.GetHostAddresses(ip);
        if (addresses.Length == 0) throw new SocketException((int)SocketError.HostNotFound);
        Connect(new IPEndPoint(addresses[0], port));
    }

    public void Disconnect() => Disconnect(DisconnectReason.ManualDisconnect);

    public void ReConnect()
    {
        lock (_lockObject)
        {
            if (IpEndPoint is null) RaiseError("ReConnect IpEndPoint == null");
            else if (IsConnected) RaiseError("Already Connected");
            else Connect(IpEndPoint);
        }
    }

    /// <summary>
    /// Sends the stream's unread bytes; the socket owns the stream from here on. A refused send ("Send When
    /// IsConnected == false!", "Invalid Send Data!") returns a pooled stream to the pool at once; a started
    /// send returns it when all its bytes are out or the connection ends.
    /// </summary>
    public void Send(NetBinaryStream binaryStream)
    {
        ArgumentNullException.ThrowIfNull(binaryStream);
        lock (_lockObject)
        {
            try
            {
                var link = _link;
                if (link is null || link.Closed || !link.Socket.Connected)
                {
                    binaryStream.Recycle();
                    RaiseError("Send When IsConnected == false!");
                    return;
                }

                if (binaryStream.ReadPosition >= binaryStream.WritePosition)
                {
                    binaryStream.Recycle();
                    RaiseError("Invalid Send Data!");
                    return;
                }

                binaryStream.UserData = this;
                if (link.Sending is not null)
                {
                    _sendQueue.Enqueue(binaryStream);
                    return;
                }

                SendLoop(link, binaryStream);
            }
            catch (Exception e)
            {
                Fail(e);
            }
        }
    }

    /// <summary>Disconnects with <see cref="DisconnectReason.Release"/>, drops every subscriber and returns the receive stream.</summary>
    public void Release()
    {
        lock (_lockObject)
        {
            Disconnect(DisconnectReason.Release);
            OnConnecting = null;
            OnConnected = null;
            OnDisconnected = null;
            OnError = null;
            OnReceiveBytes = null;
            var receive = ReceiveBuffer;
            ReceiveBuffer = null;
            if (receive is null) return;
            var link = _link;
            if (link is not null && link.ReceiveInFlight) link.ReceiveBufferToReturn = receive;
            else receive.Recycle();
        }
    }

    /// <summary>Connects to <paramref name="iep"/>: see the type's summary for what happens to an earlier connection.</summary>
    public void Connect(IPEndPoint? iep)
    {
        lock (_lockObject)
        {
            try
            {
                if (iep is null)
                {
                    RaiseError("iep is null");
                    return;
                }

                var current = _link;
                if (current is not null && !current.Closed)
                {
                    if (current.Socket.Connected)
                    {
                        if (iep.Equals(IpEndPoint))
                        {
                            OnConnected?.Invoke(Id);
                            return;
                        }

                        Disconnect(DisconnectReason.ManualDisconnect);
                    }
                    else
                    {
                        CloseLink(current);
                    }
                }

                IpEndPoint = iep;
                var socket = new Socket(iep.AddressFamily, SocketType.Stream, ProtocolType.Tcp)
                {
                    SendTimeout = _sendTimeout,
                    ReceiveTimeout = _receiveTimeout,
                    NoDelay = true,
                };
                var link = new Link(socket, _onCompleted);
                _link = link;
                ReceiveBuffer?.ResetPosition();
                _socketState = SocketState.Connecting;
                OnConnecting?.Invoke(Id);
                link.ConnectArgs.RemoteEndPoint = iep;
                // The completion takes this lock, so it cannot run before the flag below is set.
                if (socket.ConnectAsync(link.ConnectArgs)) link.ConnectInFlight = true;
                else ProcessConnect(link);
            }
            catch (Exception e)
            {
                Fail(e);
            }
        }
    }

    /// <summary>Disconnects with <paramref name="reason"/>: once per connect attempt; nothing when already disconnected.</summary>
    protected void Disconnect(DisconnectReason reason)
    {
        lock (_lockObject)
        {
            if (_socketState == SocketState.Disconnect) return;
            _socketState = SocketState.Disconnect;
            var link = _link;
            if (link is not null) CloseLink(link);
            OnDisconnected?.Invoke(Id, reason);
        }
    }

    private void RaiseError(string text) => OnError?.Invoke(Id, text);

    private void Fail(Exception e)
    {
        Logger?.LogException(e);
        Disconnect(DisconnectReason.NetworkError);
    }

    private static void TrySet(Socket socket, int value, Action<Socket, int> set)
    {
        try
        {
            set(socket, value);
        }
        catch (ObjectDisposedException)
        {
            // The platform socket was closed meanwhile; the value applies to the next one.
        }
    }
}
