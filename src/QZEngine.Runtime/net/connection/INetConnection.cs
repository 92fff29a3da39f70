namespace QZEngine.Runtime.Net;

/// <summary>
/// The request and response layer over one registry connection: numbered requests, responses matched by
/// request id, pushes told apart by the push marker, time-out reports and re-sends. Main thread only.
/// </summary>
public interface INetConnection
{
    bool IsConnected { get; }

    /// <summary>True while any request is waiting to be sent, waiting for its response or waiting for delivery.</summary>
    bool HasPendingRequests { get; }

    /// <summary>Stores the address and creates the registry connection (the first time).</summary>
    void SetServerAddress(string host, int port);

    /// <summary>Socket time-outs in milliseconds.</summary>
    void SetConnectTimeout(int sendTimeout, int receiveTimeout);

    /// <summary>The traffic logger; none (the default) logs no message contents.</summary>
    void SetDebugLogger(Meta.IQZLogger? logger);

    /// <summary>Frames name their message type (true) or give its numeric id.</summary>
    bool IsSerializerWithName { get; set; }

    /// <summary>The request id that marks a server push.</summary>
    int NotifyRequestId { get; set; }

    /// <summary>The framing given to the registry; must come before <see cref="SetServerAddress"/>.</summary>
    void SetDataPackage(IPackage? package);

    void SetNetConnectedListener(Action? onConnected);

    void SetNetDisconnectedListener(Action<DisconnectReason>? onDisconnected);

    void SetNetErrorListener(Action<string>? onError);

    /// <summary>Receives every callback-less response and push with its packet id.</summary>
    void SetOnServerPush(Action<int, NetMessage>? onServerPush);

    /// <summary>Vetoes a frame by (packet id, request id) before its body is decoded.</summary>
    void SetPacketIdValidator(Func<int, int, bool>? checkPacketId);

    void SetDataNetMonitor(INetMonitor? netMonitor);

    void SetNetMessageSerializer(INetMessageSerializer messageSerializer);

    void Connect();

    void DisConnect();

    void ReConnect();

    /// <summary>When connected: sends the waiting requests, then delivers the decoded responses.</summary>
    void Update(float deltaTime);

    /// <summary>Disconnects and clears every request; a new <see cref="SetServerAddress"/> starts a new connection.</summary>
    void Release();

    /// <summary>Sends a request and answers its request id.</summary>
    int SendMessage<T>(T message, Action<int, NetMessage>? cb, Action<NetMessage>? timeOutCb, float timeOutDuration) where T : NetMessage;

    /// <summary>(any request timed out, one has waited longer than <paramref name="loadingDuration"/>, more than <paramref name="maxRequestCount"/> timed out).</summary>
    (bool AnyTimedOut, bool Loading, bool TooMany) CheckRequestTimeOut(float loadingDuration, int maxRequestCount);

    /// <summary>Re-sends the waiting requests whose message name <paramref name="canReSent"/> accepts and drops the others.</summary>
    void ResentAllPendingRequest(Func<string?, bool> canReSent);

    void RegisterMessageHandler<T>(Action<int, NetMessage>? cb) where T : NetMessage;

    void UnregisterMessageHandler<T>(Action<int, NetMessage>? cb) where T : NetMessage;

    /// <summary>Told of every request that leaves without a response (dropped at a re-send, undecodable, cleared), with its request message.</summary>
    void SetRequestDroppedListener(Action<NetMessage>? onDropped);

    /// <summary>Decides which messages the traffic logger names without their contents (authentication and login material).</summary>
    void SetSensitiveMessageFilter(Func<NetMessage, bool>? isSensitive);
}
