/*
 * Keeps TCP connections under integer ids and moves their socket events to the thread that calls
 * Update. Operations by id go straight to the connection, while its events take the other way: a
 * handler fills a pooled record, Post stamps it with id and epoch and queues it, and Update passes
 * it to the callbacks held in the connection's ConnectionData. Without regular Update calls owners
 * hear nothing and received batches pile up in the queue. Release raises the epoch, which makes
 * events stamped earlier undeliverable.
 */
using System.Collections.Concurrent;
using QZEngine.Runtime.Meta;

namespace QZEngine.Runtime.Net;

/// <summary>
/// The connection registry: integer ids, one <see cref="TcpConnection"/> each, and one concurrent queue of pooled
/// event records that <see cref="Update"/> delivers on the main thread. An event dropped at delivery (its
/// connection deleted, or the registry released) returns its record and its batch stream to their pools.
/// </summary>
public sealed class NetConnections : INetConnections, IDisposable
{
    private readonly ConcurrentDictionary<int, TcpConnection> _connections = new();
    private readonly ConcurrentQueue<Message> _messageQueue = new();
    private readonly Action<int> _onConnected;
    private readonly Action<int, DisconnectReason> _onDisconnected;
    private readonly Action<int, string> _onError;
    private readonly Action<int, NetBinaryStream> _onReceiveMessage;
    private int _connectIdx;
    /// <summary>
    /// The registry generation, raised by each Release and compared with the stamp on every event
    /// at delivery.
    /// </summary>
    private int _epoch;
    private float _delay;
    private float _delayRange;

    public NetConnections()
    {
        _onConnected = OnSocketConnected;
        _onDisconnected = OnSocketDisconnected;
        _onError = OnSocketError;
        _onReceiveMessage = OnSocketReceiveMessage;
    }

    /// <summary>The live connections (for tests).</summary>
    internal int Count => _connections.Count;

    public void SetDebugDelay(float delay, float delayRange)
    {
        _delay = delay;
        _delayRange = delayRange;
    }

    public void Init() => Release();

    public void Release()
    {
        // Needed because ids restart at 1 below. An event of the old connection 1 that is still
        // held by a debug delay is queued after this method ends, and without the new epoch it
        // would reach the new connection 1.
        Interlocked.Increment(ref _epoch);
        foreach (var pair in _connections) pair.Value.Release();
        _connections.Clear();
        _connectIdx = 0;
        while (_messageQueue.TryDequeue(out var message)) Drop(message);
    }

    public int NewConnect(string host, int port, IPackage? package, Action<int, NetBinaryStream> onMessage, Action<int, DisconnectReason> onDisconnect,
        Action<int, string> onError, Action<int> onConnect, IQZLogger? logger)
    {
        // Checked here because Update calls the callbacks without a null test.
        ArgumentNullException.ThrowIfNull(onMessage);
        ArgumentNullException.ThrowIfNull(onDisconnect);
        ArgumentNullException.ThrowIfNull(onError);
        ArgumentNullException.ThrowIfNull(onConnect);
        int id;
        while (true)
        {
            var old = Volatile.Read(ref _connectIdx);
            id = old + 1;
            if (id <= 1) id = 1;
            // Succeeds if no other thread took an id in between; otherwise the loop reads again,
            // so two concurrent callers get different ids. Past int.MaxValue the numbering goes
            // back to 1.
            if (Interlocked.CompareExchange(ref _connectIdx, id, old) == old) break;
        }

        var connection = new TcpConnection(id, NetBinaryStreamPool.Get(NetBinaryStreamPool.NetStreamSize, true), package, logger);
        connection.OnConnected += _onConnected;
        connection.OnDisconnected += _onDisconnected;
        connection.OnError += _onError;
        connection.OnReceiveMessage += _onReceiveMessage;
        // Set before the connection enters the map, because OpenConnect and Update ignore an entry
        // without it.
        connection.UserData = new ConnectionData(host, port, onMessage, onDisconnect, onError, onConnect);
        // After the numbering wraps, an id may still be in use; the older connection is then
        // released and replaced.
        if (_connections.TryRemove(id, out var stale)) stale.Release();
        _connections[id] = connection;
        return id;
    }

    public void OpenConnect(int id)
    {
        if (_connections.TryGetValue(id, out var connection) && connection.UserData is ConnectionData data)
            connection.Connect(data.Host, data.Port);
    }

    public void CloseConnect(int id)
    {
        if (_connections.TryGetValue(id, out var connection)) connection.Disconnect();
    }

    public void ReOpenConnect(int id)
    {
        if (_connections.TryGetValue(id, out var connection)) connection.ReConnect();
    }

    public void DelConnect(int id)
    {
        // Removed first, so events already queued, or raised by the release itself, no longer find
        // the id and are dropped. The owner gets no disconnect callback.
        if (_connections.TryRemove(id, out var connection)) connection.Release();
    }

    public void SendMessage(int id, NetBinaryStream messageBuffer)
    {
        ArgumentNullException.ThrowIfNull(messageBuffer);
        if (_connections.TryGetValue(id, out var connection)) connection.SendMessage(messageBuffer);
        else messageBuffer.Recycle();
    }

    public bool IsConnected(int id) => _connections.TryGetValue(id, out var connection) && connection.IsConnected;

    public void SetConnectTimeout(int id, int sendTimeout, int receiveTimeout)
    {
        if (!_connections.TryGetValue(id, out var connection)) return;
        connection.SendTimeout = sendTimeout;
        connection.ReceiveTimeout = receiveTimeout;
    }

    public void Update(float deltaTime)
    {
        var epoch = Volatile.Read(ref _epoch);
        // Runs until the queue is empty, so an event queued by a callback during this pass is
        // handled in the same call.
        while (_messageQueue.TryDequeue(out var message))
        {
            if (message.Epoch != epoch || !_connections.TryGetValue(message.Id, out var connection) ||
                connection.UserData is not ConnectionData data)
            {
                Drop(message);
                continue;
            }

            try
            {
                switch (message.MessageType)
                {
                    case MessageType.Connected:
                        data.OnConnect(message.Id);
                        break;
                    case MessageType.Disconnected:
                        data.OnDisconnect(message.Id, message.Reason);
                        break;
                    case MessageType.NetError:
                        data.OnError(message.Id, message.Error!);
                        break;
                    case MessageType.ReceiveMessage:
                        var batch = message.MessageBuffer!;
                        // The batch now belongs to the receiver, which recycles it, so the record
                        // lets go of it before the callback runs.
                        message.MessageBuffer = null;
                        data.OnMessage(message.Id, batch);
                        break;
                }
            }
            finally
            {
                // The record is pooled even if a callback throws; the exception then leaves
                // Update, and the remaining events wait for the next call.
                Message.Put(message);
            }
        }
    }

    public void Dispose() => Release();

    private void OnSocketConnected(int id) => Post(Message.Get(MessageType.Connected), id);

    private void OnSocketDisconnected(int id, DisconnectReason reason)
    {
        var message = Message.Get(MessageType.Disconnected);
        message.Reason = reason;
        Post(message, id);
    }

    private void OnSocketError(int id, string error)
    {
        var message = Message.Get(MessageType.NetError);
        message.Error = error;
        Post(message, id);
    }

    private void OnSocketReceiveMessage(int id, NetBinaryStream batch)
    {
        var message = Message.Get(MessageType.ReceiveMessage);
        message.MessageBuffer = batch;
        Post(message, id);
    }

    private void Post(Message message, int id)
    {
        message.Id = id;
        // Stamped when the event is raised and not when a delay ends, so a Release during the
        // delay still invalidates it.
        message.Epoch = Volatile.Read(ref _epoch);
        var delay = _delay;
        var range = _delayRange;
        if (delay > 0 || range != 0)
        {
            var seconds = delay + range * Random.Shared.NextSingle();
            // A delay of 0.2 with a range of 0.1 gives 200 up to nearly 300 milliseconds. Negative
            // or non-finite sums become 0 and very large ones are capped at int.MaxValue.
            var milliseconds = float.IsFinite(seconds) && seconds > 0 ? (int)System.Math.Min(seconds * 1000.0, int.MaxValue) : 0;
            // Not awaited, so the raising thread is not held. Each event has its own timer, and
            // with a range set a later event may be queued before an earlier one.
            _ = PostLaterAsync(message, milliseconds);
            return;
        }

        _messageQueue.Enqueue(message);
    }

    private async Task PostLaterAsync(Message message, int milliseconds)
    {
        await Task.Delay(milliseconds).ConfigureAwait(false);
        _messageQueue.Enqueue(message);
    }

    private static void Drop(Message message)
    {
        // Recycled before Put, which clears the reference without returning the batch. Events
        // other than received data carry none.
        message.MessageBuffer?.Recycle();
        Message.Put(message);
    }
}
