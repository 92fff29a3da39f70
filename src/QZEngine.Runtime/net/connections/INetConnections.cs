using QZEngine.Runtime.Meta;

namespace QZEngine.Runtime.Net;

/// <summary>
/// The registry of the game-server TCP connections, one per process, and the bridge from the socket threads to
/// the main thread: socket events are queued and delivered to the owner's callbacks in <see cref="Update"/>.
/// Every operation taking an id does nothing for an id that is not registered.
/// </summary>
public interface INetConnections
{
    /// <summary>Delays every event by <paramref name="delay"/> plus a random share of <paramref name="delayRange"/> seconds.</summary>
    void SetDebugDelay(float delay, float delayRange);

    /// <summary>Same as <see cref="Release"/>.</summary>
    void Init();

    /// <summary>Releases every connection and starts from an empty registry; no owner callback runs for what was queued.</summary>
    void Release();

    /// <summary>Registers a connection that is not connected yet and answers its id (from 1).</summary>
    int NewConnect(string host, int port, IPackage? package, Action<int, NetBinaryStream> onMessage, Action<int, DisconnectReason> onDisconnect,
        Action<int, string> onError, Action<int> onConnect, IQZLogger? logger);

    /// <summary>Connects to the registered host and port; the name is resolved on the calling thread.</summary>
    void OpenConnect(int id);

    void CloseConnect(int id);

    /// <summary>Reconnects to the endpoint kept from the first connect.</summary>
    void ReOpenConnect(int id);

    void DelConnect(int id);

    /// <summary>Sends the stream; its ownership passes to the registry (an unknown id returns it to the pool).</summary>
    void SendMessage(int id, NetBinaryStream messageBuffer);

    bool IsConnected(int id);

    void SetConnectTimeout(int id, int sendTimeout, int receiveTimeout);

    /// <summary>Delivers every queued event on the calling (main) thread; <paramref name="deltaTime"/> is not used.</summary>
    void Update(float deltaTime);
}
