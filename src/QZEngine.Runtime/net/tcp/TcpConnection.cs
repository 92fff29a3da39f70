/*
 * Adds message framing to the socket. Outgoing streams go through the package's Pack into Send,
 * and received bytes go through its Unpack into OnReceiveMessage. Unpack runs under the socket's
 * lock, and the next receive starts only after it returns.
 */
using QZEngine.Runtime.Meta;

namespace QZEngine.Runtime.Net;

/// <summary>A <see cref="TcpSocket"/> with the framing of an <see cref="IPackage"/>: received bytes leave as batches of whole frames.</summary>
public class TcpConnection : TcpSocket, IConnection
{
    private readonly IPackage _package;
    private readonly Action<NetBinaryStream> _onPacked;
    private readonly Action<NetBinaryStream> _onUnpacked;

    public TcpConnection(int id, NetBinaryStream receiveBuffer, IPackage? package, IQZLogger? logger)
        : base(id, receiveBuffer)
    {
        Logger = logger;
        _package = package ?? new PackageDefault();
        _onPacked = Send;
        _onUnpacked = RaiseReceiveMessage;
        // Release clears OnReceiveBytes and this subscription with it, so a released connection
        // unpacks nothing more.
        OnReceiveBytes += Unpack;
    }

    public object? UserData { get; set; }

    /// <summary>The framing in use.</summary>
    public IPackage Package => _package;

    public event Action<int, NetBinaryStream>? OnReceiveMessage;

    public void SendMessage(NetBinaryStream messageBuff) => _package.Pack(messageBuff, _onPacked);

    private void Unpack(int id, NetBinaryStream receiveBuffer) => _package.Unpack(receiveBuffer, _onUnpacked);

    private void RaiseReceiveMessage(NetBinaryStream batch)
    {
        var handler = OnReceiveMessage;
        // Without a subscriber the batch goes back here; otherwise recycling it is left to the
        // handler.
        if (handler is null) batch.Recycle();
        else handler(Id, batch);
    }
}
