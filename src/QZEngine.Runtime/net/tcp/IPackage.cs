namespace QZEngine.Runtime.Net;

/// <summary>The framing of a <see cref="TcpConnection"/>: what a stream becomes before it is sent, and how received bytes are cut into frames.</summary>
public interface IPackage
{
    /// <summary>Prepares <paramref name="messageBuff"/> for sending and hands the result to <paramref name="onPacked"/>.</summary>
    void Pack(NetBinaryStream messageBuff, Action<NetBinaryStream> onPacked);

    /// <summary>
    /// Takes the whole frames out of <paramref name="receiveBuffer"/> and hands them to <paramref name="onUnpacked"/>
    /// in one pooled batch stream, whose ownership passes to the receiver. Runs under the socket's lock.
    /// </summary>
    void Unpack(NetBinaryStream receiveBuffer, Action<NetBinaryStream> onUnpacked);
}
