/*
 * Holds the settings, the connection state and the request bookkeeping of one game-server
 * connection. A request record moves from the pending queue to the waiting map when it is sent, to
 * the dispatch queue when its response is decoded, and back to the pool after delivery or a drop.
 * SetServerAddress creates the registry entry and must come before Connect, and a serializer must
 * be set before the first send. Socket events reach the private On methods through the registry's
 * Update. Disconnecting keeps the requests, so ResentAllPendingRequest can send them again, while
 * Release and Dispose empty the queues.
 */
using Microsoft.Extensions.DependencyInjection;
using QZEngine.Runtime.Meta;
using QZEngine.Runtime.Utils;

namespace QZEngine.Runtime.Net;

/// <summary>
/// The request connection over one registry connection (a new one per resolution; the constructor has no side
/// effects). Main thread only. A request leaves at once, in its own stream; requests sent by response callbacks
/// leave together in one stream right after the delivery pass that ran them. Each received frame's own length
/// decides where the next one starts, whatever the codec read, and a frame whose codec fails is skipped with a
/// log line; the batch always goes back to the pool.
/// </summary>
public sealed partial class NetConnection : INetConnection, IDisposable
{
    /// <summary>
    /// Registry ids start at 1, so this value matches no entry and registry calls made with it do
    /// nothing.
    /// </summary>
    private const int NoConnection = -1;

    /// <summary>
    /// Filled by Connect and ReConnect before the socket is up, so members may still be connecting.
    /// Membership goes by reference and keeps the connection alive until DisConnect, Release or
    /// Dispose removes it.
    /// </summary>
    private static readonly HashSet<INetConnection> s_activeConnections = new(ReferenceEqualityComparer.Instance);
    private static readonly Comparison<NetRequest> s_byRequestId = static (a, b) => a.RequestId.CompareTo(b.RequestId);

    private readonly INetConnections _netConnections;
    private readonly IQZLogger _logger;
    private readonly Dictionary<uint, List<Action<int, NetMessage>>> _netMessageHandlerById = new();
    private readonly Dictionary<string, List<Action<int, NetMessage>>> _netMessageHandlerByName = new(StringComparer.Ordinal);
    private readonly HashSet<string> _netRawMessageHandlerByName = new(StringComparer.Ordinal);
    /// <summary>
    /// Requests sent and not answered yet, keyed by request id. An entry leaves when its response
    /// frame is matched, before that response is decoded.
    /// </summary>
    private readonly Dictionary<int, NetRequest> _waitingResponseNetRequestQueue = new();
    /// <summary>
    /// Records whose response is decoded and whose callback has not run yet.
    /// </summary>
    private readonly Queue<NetRequest> _pendingDispatchNetRequestQueue = new();
    /// <summary>
    /// Requests not serialized yet. It fills up while callbacks run; at other times SendMessage
    /// flushes it at once.
    /// </summary>
    private readonly Queue<NetRequest> _pendingNetRequestQueue = new();
    /// <summary>
    /// Working list shared by CheckRequestTimeOut and ResentAllPendingRequest, which clear it
    /// before and after use so that it holds no pooled records between calls.
    /// </summary>
    private readonly List<NetRequest> _scratch = new();
    private readonly Action<int, NetBinaryStream> _onReceive;
    private readonly Action<int, DisconnectReason> _onDisconnect;
    private readonly Action<int, string> _onError;
    private readonly Action<int> _onConnect;
    private IQZLogger? _debugLogger;
    private string? _serverHost;
    private int _serverPort;
    private int _serverSendTimeout = 5000;
    private int _serverReceiveTimeout = 5000;
    private bool _registerAllPushToOneHandler = true;
    private int _connectionId = NoConnection;
    /// <summary>
    /// True from Connect or ReConnect until the connected or disconnected event arrives. It lets
    /// DisConnect cancel an attempt that IsConnected does not show yet.
    /// </summary>
    private bool _connecting;
    private IPackage? _dataPackage;
    private INetMonitor? _netMonitor;
    private INetMessageSerializer? _netMessageSerializer;
    private Action? _onNetConnected;
    private Action<DisconnectReason>? _onNetDisconnected;
    private Action<string>? _onNetError;
    private Action<int, NetMessage>? _onServerPush;
    private Func<int, int, bool>? _packetValidator;
    private Action<NetMessage>? _onRequestDropped;
    private Func<NetMessage, bool>? _isSensitive;
    /// <summary>
    /// The last request id handed out, 0 before the first.
    /// </summary>
    private int _curRequestId;
    /// <summary>
    /// How many delivery passes are running, one inside the other; above zero, SendMessage leaves
    /// the flush to the outermost pass.
    /// </summary>
    private int _delivering;
    private long _batchTime;

    public NetConnection(INetConnections netConnections, [FromKeyedServices(LoggerKeys.Net)] IQZLogger logger)
    {
        _netConnections = netConnections ?? throw new ArgumentNullException(nameof(netConnections));
        _logger = logger ?? throw new ArgumentNullException(nameof(logger));
        _onReceive = OnReceiveMessage;
        _onDisconnect = OnDisconnect;
        _onError = OnError;
        _onConnect = OnConnect;
    }

    /// <summary>The connections opened and not closed, process-wide.</summary>
    public static IReadOnlyCollection<INetConnection> ActiveConnections => s_activeConnections;

    public bool IsConnected => _netConnections.IsConnected(_connectionId);

    public bool HasPendingRequests =>
        _pendingDispatchNetRequestQueue.Count > 0 || _waitingResponseNetRequestQueue.Count > 0 || _pendingNetRequestQueue.Count > 0;

    /// <summary>
    /// Chooses names or numeric ids for frames in both directions and for the handler tables. A
    /// handler registered under one setting is not found by UnregisterMessageHandler under the
    /// other.
    /// </summary>
    public bool IsSerializerWithName { get; set; } = true;

    /// <summary>
    /// The request id that marks a server push. The default 0 is never given out by SendMessage; a
    /// value of 1 or more would also match a normal request's id, and ReadFrameContent tests for a
    /// push first.
    /// </summary>
    public int NotifyRequestId { get; set; }

    /// <summary>The registry id of the TCP connection, -1 for none.</summary>
    internal int ConnectionId => _connectionId;

    /// <summary>The requests waiting for their response (for tests).</summary>
    internal int WaitingCount => _waitingResponseNetRequestQueue.Count;

    /// <summary>Calls <see cref="SetDataNetMonitor"/> on every active connection.</summary>
    public static void SetGameNetNetMonitor(INetMonitor? monitor)
    {
        foreach (var connection in s_activeConnections) connection.SetDataNetMonitor(monitor);
    }

    public void SetServerAddress(string host, int port)
    {
        ArgumentNullException.ThrowIfNull(host);
        _serverHost = host;
        _serverPort = port;
        if (_connectionId == NoConnection)
        {
            // The package is handed over here, so SetDataPackage has to be called earlier; a later
            // call counts for the next entry made after Release.
            _connectionId = _netConnections.NewConnect(host, port, _dataPackage, _onReceive, _onDisconnect, _onError, _onConnect, null);
            _netConnections.SetConnectTimeout(_connectionId, _serverSendTimeout, _serverReceiveTimeout);
        }
        else
        {
            // The entry keeps the address it was made with; a new address takes Release and a new call.
            _netConnections.CloseConnect(_connectionId);
        }
    }

    public void SetConnectTimeout(int sendTimeout, int receiveTimeout)
    {
        _serverSendTimeout = sendTimeout;
        _serverReceiveTimeout = receiveTimeout;
        // Without an entry the values are just stored, and SetServerAddress applies them when it
        // makes one.
        if (_connectionId != NoConnection) _netConnections.SetConnectTimeout(_connectionId, sendTimeout, receiveTimeout);
    }

    public void SetDebugLogger(IQZLogger? logger) => _debugLogger = logger;

    public void SetDataPackage(IPackage? package) => _dataPackage = package;

    public void SetNetConnectedListener(Action? onConnected) => _onNetConnected = onConnected;

    public void SetNetDisconnectedListener(Action<DisconnectReason>? onDisconnected) => _onNetDisconnected = onDisconnected;

    public void SetNetErrorListener(Action<string>? onError) => _onNetError = onError;

    public void SetOnServerPush(Action<int, NetMessage>? onServerPush)
    {
        _onServerPush = onServerPush;
        _registerAllPushToOneHandler = true;
    }

    public void SetPacketIdValidator(Func<int, int, bool>? checkPacketId) => _packetValidator = checkPacketId;

    public void SetDataNetMonitor(INetMonitor? netMonitor) => _netMonitor = netMonitor;

    public void SetNetMessageSerializer(INetMessageSerializer messageSerializer) => _netMessageSerializer = messageSerializer;

    public void SetRequestDroppedListener(Action<NetMessage>? onDropped) => _onRequestDropped = onDropped;

    public void SetSensitiveMessageFilter(Func<NetMessage, bool>? isSensitive) => _isSensitive = isSensitive;

    /// <summary>
    /// Does nothing when already connected. The outcome is not known on return: it arrives later
    /// through OnConnect, OnDisconnect or OnError when the registry is updated.
    /// </summary>
    public void Connect()
    {
        if (IsConnected) return;
        _connecting = true;
        _netConnections.OpenConnect(_connectionId);
        s_activeConnections.Add(this);
    }

    /// <summary>Closes the connection when it is connected or still connecting (a pending connect is cancelled).</summary>
    public void DisConnect()
    {
        if (IsConnected || _connecting)
        {
            _connecting = false;
            _netConnections.CloseConnect(_connectionId);
        }

        s_activeConnections.Remove(this);
    }

    /// <summary>
    /// Has no check for a live connection, unlike Connect. Waiting requests are not sent again by
    /// this call; that takes ResentAllPendingRequest.
    /// </summary>
    public void ReConnect()
    {
        _connecting = true;
        _netConnections.ReOpenConnect(_connectionId);
        s_activeConnections.Add(this);
    }

    public void Update(float deltaTime)
    {
        // While disconnected both queues are left as they are. When connected they are usually
        // empty already, since sending and receiving flush and deliver at once; this picks up what
        // a throwing callback left behind.
        if (!IsConnected) return;
        FlushPending();
        DeliverDispatchQueue();
    }

    /// <summary>Disconnects, removes the registry entry and clears every request (their callbacks never run).</summary>
    public void Release()
    {
        // Must run while the id is still valid, because closing and deleting both look the entry
        // up by it. Listeners, serializer and timeouts survive, so a new SetServerAddress can
        // start the object again.
        DisConnect();
        if (_connectionId != NoConnection) _netConnections.DelConnect(_connectionId);
        _connectionId = NoConnection;
        _connecting = false;
        // Ids can restart at 1 because the registry discards events still queued for the deleted
        // entry, so an old response cannot meet a new request with the same id.
        _curRequestId = 0;
        DropAll(_pendingNetRequestQueue);
        DropAll(_waitingResponseNetRequestQueue.Values);
        // DropAll empties a queue itself but gets just the values of the map here, so the map is
        // cleared separately.
        _waitingResponseNetRequestQueue.Clear();
        DropAll(_pendingDispatchNetRequestQueue);
        _netMessageHandlerById.Clear();
        _netMessageHandlerByName.Clear();
        _netRawMessageHandlerByName.Clear();
    }

    /// <summary>Returns every request record to the pool and drops the validator and the four listeners; the registry entry stays.</summary>
    public void Dispose()
    {
        // Records go straight to the pool and not through Drop, so the request-dropped listener is
        // not told, unlike in Release.
        foreach (var record in _pendingDispatchNetRequestQueue) NetRequest.Put(record);
        foreach (var record in _waitingResponseNetRequestQueue.Values) NetRequest.Put(record);
        foreach (var record in _pendingNetRequestQueue) NetRequest.Put(record);
        _pendingDispatchNetRequestQueue.Clear();
        _waitingResponseNetRequestQueue.Clear();
        _pendingNetRequestQueue.Clear();
        _packetValidator = null;
        _onNetConnected = null;
        _onNetDisconnected = null;
        _onNetError = null;
        _onServerPush = null;
        s_activeConnections.Remove(this);
    }

    public int SendMessage<T>(T message, Action<int, NetMessage>? cb, Action<NetMessage>? timeOutCb, float timeOutDuration) where T : NetMessage
    {
        ArgumentNullException.ThrowIfNull(message);
        var record = NetRequest.Get();
        var id = _curRequestId + 1;
        // The first id is 0 + 1 = 1. After 2147483647 the sum wraps, in the default unchecked
        // arithmetic, to -2147483648 and is set back to 1, so ids stay positive.
        if (id <= 1) id = 1;
        _curRequestId = id;
        record.RequestId = id;
        record.Message = message;
        record.CallBack = cb;
        record.timeOutCallback = timeOutCb;
        record.TimeOutDuration = timeOutDuration;
        _pendingNetRequestQueue.Enqueue(record);
        if (_delivering == 0) FlushPending();
        return id;
    }

    /// <summary>
    /// Reports on the waiting requests and runs the timeout callbacks. A timed-out request is not
    /// removed: a late response still reaches its callback, and the next check counts the request
    /// again while IsTimeOut holds.
    /// </summary>
    public (bool AnyTimedOut, bool Loading, bool TooMany) CheckRequestTimeOut(float loadingDuration, int maxRequestCount)
    {
        if (_pendingDispatchNetRequestQueue.Count > 0) DeliverDispatchQueue();
        var timedOut = 0;
        var loading = false;
        _scratch.Clear();
        foreach (var record in _waitingResponseNetRequestQueue.Values)
        {
            if (record.IsTimeOut)
            {
                timedOut++;
                _scratch.Add(record);
            }
            else if (timedOut == 0 && record.WaitDuration > loadingDuration)
            {
                loading = true;
            }
        }

        // The callbacks may send or clear requests, so they run after the walk over the map.
        foreach (var record in _scratch)
        {
            if (record.timeOutCallback is { } callback && record.Message is { } message) callback(message);
        }

        _scratch.Clear();
        // The limit itself is still allowed: with maxRequestCount 3, three timed-out requests give
        // TooMany false and four give true.
        return (timedOut > 0, loading, timedOut > maxRequestCount);
    }

    /// <summary>
    /// Sends the waiting requests again under their old ids, in one stream, and drops those the
    /// filter refuses. With 7, 3 and 5 waiting and 5 refused, 3 goes out first, then 7, and the
    /// owner of 5 is told.
    /// </summary>
    public void ResentAllPendingRequest(Func<string?, bool> canReSent)
    {
        ArgumentNullException.ThrowIfNull(canReSent);
        if (_pendingDispatchNetRequestQueue.Count > 0) DeliverDispatchQueue();
        _scratch.Clear();
        foreach (var record in _waitingResponseNetRequestQueue.Values) _scratch.Add(record);
        // Emptied before the walk because FlushPending files each resent record again; a refused
        // one must not remain here once it is back in the pool.
        _waitingResponseNetRequestQueue.Clear();
        // The map promises no order, so sorting by id restores the order in which the requests
        // were made.
        _scratch.Sort(s_byRequestId);
        foreach (var record in _scratch)
        {
            if (canReSent(record.MessageName))
            {
                _pendingNetRequestQueue.Enqueue(record);
                _debugLogger?.Info("Resent Waiting Request RequestId:{0} MessageName:{1}", record.RequestId, record.MessageName);
            }
            else
            {
                _debugLogger?.Info("Drop Waiting Request RequestId:{0} MessageName:{1}", record.RequestId, record.MessageName);
                Drop(record);
            }
        }

        _scratch.Clear();
        FlushPending();
    }

    public void RegisterMessageHandler<T>(Action<int, NetMessage>? cb) where T : NetMessage
    {
        if (cb is null)
        {
            _logger.Error("RegisterMessageHandler cb == null. " + typeof(T).Name);
            return;
        }

        var serializer = Serializer;
        var list = IsSerializerWithName ? ListOf(_netMessageHandlerByName, serializer.MessageName<T>()) : ListOf(_netMessageHandlerById, serializer.MessageId<T>());
        // The same callback may be added twice; each UnregisterMessageHandler call then takes out
        // one of them.
        list.Add(cb);
    }

    public void UnregisterMessageHandler<T>(Action<int, NetMessage>? cb) where T : NetMessage
    {
        if (cb is null)
        {
            _logger.Error("UnregisterMessageHandler cb == null. " + typeof(T).Name);
            return;
        }

        var serializer = Serializer;
        // Both branches assign the same list variable, which is non-null when found is true. An
        // unknown key is ignored.
        var found = IsSerializerWithName
            ? _netMessageHandlerByName.TryGetValue(serializer.MessageName<T>(), out var list)
            : _netMessageHandlerById.TryGetValue(serializer.MessageId<T>(), out list);
        if (found) list!.Remove(cb);
    }

    public void RegisterRawGameMessageHandler(string name) => _netRawMessageHandlerByName.Add(name);

    public void UnRegisterRawGameMessageHandler(string name) => _netRawMessageHandlerByName.Remove(name);

    /// <summary>
    /// Throws for callers that send or register handlers too early. On the receive path ReadFrame
    /// catches the exception, logs it and skips the frame.
    /// </summary>
    private INetMessageSerializer Serializer =>
        _netMessageSerializer ?? throw new InvalidOperationException("The connection has no message serializer.");

    private static List<Action<int, NetMessage>> ListOf<TKey>(Dictionary<TKey, List<Action<int, NetMessage>>> map, TKey key) where TKey : notnull
    {
        if (!map.TryGetValue(key, out var list))
        {
            list = new List<Action<int, NetMessage>>();
            map[key] = list;
        }

        return list;
    }

    private void DropAll(IEnumerable<NetRequest> records)
    {
        foreach (var record in records) Drop(record);
        if (records is Queue<NetRequest> queue) queue.Clear();
    }

    /// <summary>A request that leaves without a response: its owner is told, the record goes back to the pool.</summary>
    private void Drop(NetRequest record)
    {
        // Read before the record is pooled, since from then on the record may be reused, even by a
        // request the listener itself sends.
        var message = record.Message;
        NetRequest.Put(record);
        if (message is not null) _onRequestDropped?.Invoke(message);
    }

    private void OnConnect(int id)
    {
        _connecting = false;
        _logger.Error("OnConnect: {0}", id);
        _onNetConnected?.Invoke();
    }

    private void OnDisconnect(int id, DisconnectReason reason)
    {
        // Cleared before the listener runs, so a listener that calls ReConnect keeps the flag that
        // call sets.
        _connecting = false;
        _logger.Error("OnDisconnect: {0} reason: {1}", id, reason);
        _onNetDisconnected?.Invoke(reason);
    }

    private void OnError(int id, string text)
    {
        // Leaves _connecting alone: after an error during a connect, DisConnect still closes the
        // attempt unless a connected or disconnected event has come.
        _logger.Error("OnError: {0} - {1}", id, text);
        _onNetError?.Invoke(text);
    }
}
