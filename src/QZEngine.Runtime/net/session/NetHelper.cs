/*
 * Forwards calls to two collaborators: the registry, which handles socket events, and one request
 * connection, which carries the messages. GameNet configures the connection through the setters,
 * then connects, and calls Update every frame to move both forward. It keeps no session state;
 * decisions about reconnecting and packet ids come back through the listeners and the validator.
 * Init and Release are not called by GameNet and belong to whoever owns the registry's lifetime.
 */
using QZEngine.Runtime.Meta;
using QZEngine.Runtime.Services;

namespace QZEngine.Runtime.Net;

/// <summary>The facade over the connection registry and one request connection that the session and the game code use. Main thread only.</summary>
public sealed class NetHelper
{
    public const bool IsBigEndian = true;

    /// <summary>
    /// With the registrations of AddNetServices this is one registry shared by the helpers, while
    /// the connection below is new for each helper made by the parameterless constructor.
    /// </summary>
    private readonly INetConnections _netConnections;
    private readonly INetConnection _gameNet;

    /// <summary>Takes the registry and a new request connection from the container.</summary>
    public NetHelper()
        : this(QZServices.GetRequired<INetConnections>(), QZServices.GetRequired<INetConnection>())
    {
    }

    public NetHelper(INetConnections netConnections, INetConnection gameNet)
    {
        _netConnections = netConnections ?? throw new ArgumentNullException(nameof(netConnections));
        _gameNet = gameNet ?? throw new ArgumentNullException(nameof(gameNet));
    }

    /// <summary>The request connection.</summary>
    public INetConnection Connection => _gameNet;

    public bool HasPendingRequests => _gameNet.HasPendingRequests;

    public void Init() => _netConnections.Init();

    /// <summary>Socket events, the connection's flush and delivery, socket events again.</summary>
    public void Update(float elapseSeconds, float realElapseSeconds)
    {
        // Pumped on both sides of the connection's update, so it sees events that came in before
        // and then gets another turn in the same frame after the connection has flushed. Only the
        // real elapsed time is used.
        _netConnections.Update(realElapseSeconds);
        _gameNet.Update(realElapseSeconds);
        _netConnections.Update(realElapseSeconds);
    }

    public void Release()
    {
        // The connection goes first, while the registry is still there. A shared registry is
        // released for its other users too.
        _gameNet.Release();
        _netConnections.Release();
    }

    public void SetGameServerAddress(string serverHost, int port) => _gameNet.SetServerAddress(serverHost, port);

    public void SetDebugLogger(IQZLogger? logger) => _gameNet.SetDebugLogger(logger);

    public void SetGameNetTimeout(int sendTimeout, int receiveTimeout) => _gameNet.SetConnectTimeout(sendTimeout, receiveTimeout);

    public void SetGameNetMessageSerializerWithName(bool serializerWithName) => _gameNet.IsSerializerWithName = serializerWithName;

    public void SetGameNetNotifyRequestId(int ntfRequestId) => _gameNet.NotifyRequestId = ntfRequestId;

    /// <summary>
    /// Null selects the default length framing.
    /// </summary>
    public void SetGameNetDataPackage(IPackage? package) => _gameNet.SetDataPackage(package);

    public void SetGameNetConnectedListener(Action? onConnected) => _gameNet.SetNetConnectedListener(onConnected);

    public void SetGameNetDisconnectedListener(Action<DisconnectReason>? onDisconnected) => _gameNet.SetNetDisconnectedListener(onDisconnected);

    public void SetGameNetErrorListener(Action<string>? onError) => _gameNet.SetNetErrorListener(onError);

    public void SetGameNetNetMonitor(INetMonitor? netMonitor) => _gameNet.SetDataNetMonitor(netMonitor);

    public void SetGameNetMessageSerializer(INetMessageSerializer messageSerializer) => _gameNet.SetNetMessageSerializer(messageSerializer);

    public void SetOnServerPush(Action<int, NetMessage>? onServerPush) => _gameNet.SetOnServerPush(onServerPush);

    /// <summary>
    /// Receives the packet id and the request id and answers whether the packet is accepted.
    /// </summary>
    public void SetPacketIdValidator(Func<int, int, bool>? packetValidator) => _gameNet.SetPacketIdValidator(packetValidator);

    public void SetRequestDroppedListener(Action<NetMessage>? onDropped) => _gameNet.SetRequestDroppedListener(onDropped);

    public void SetSensitiveMessageFilter(Func<NetMessage, bool>? isSensitive) => _gameNet.SetSensitiveMessageFilter(isSensitive);

    public void ConnectGameServer() => _gameNet.Connect();

    public void DisConnectGameServer() => _gameNet.DisConnect();

    /// <summary>
    /// GameNet moves its state to Connecting before it calls this.
    /// </summary>
    public void ReConnectGameServer() => _gameNet.ReConnect();

    public bool IsGameNetConnected() => _gameNet.IsConnected;

    public void RegisterGameMessageHandler<T>(Action<int, NetMessage>? cb) where T : NetMessage => _gameNet.RegisterMessageHandler<T>(cb);

    public void UnregisterGameMessageHandler<T>(Action<int, NetMessage>? cb) where T : NetMessage => _gameNet.UnregisterMessageHandler<T>(cb);

    public int SendGameMessage<T>(T message, Action<int, NetMessage>? cb, Action<NetMessage>? timeOutCb, float timeOutDuration) where T : NetMessage =>
        _gameNet.SendMessage(message, cb, timeOutCb, timeOutDuration);

    /// <summary>
    /// GameNet reads TooMany only when AnyTimedOut is set, and Loading only when it is not.
    /// </summary>
    public (bool AnyTimedOut, bool Loading, bool TooMany) CheckRequestTimeOut(float loadingDuration, int maxRequestCount) =>
        _gameNet.CheckRequestTimeOut(loadingDuration, maxRequestCount);

    /// <summary>
    /// The predicate gets the message type's name and answers whether the waiting request is sent
    /// again; GameNet calls this once the state is Login.
    /// </summary>
    public void ResentAllPendingRequest(Func<string?, bool> canReSent) => _gameNet.ResentAllPendingRequest(canReSent);
}
