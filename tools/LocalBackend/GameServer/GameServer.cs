using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;

namespace QZTools.LocalBackend.GameServer;

/// <summary>
/// A game server on 127.0.0.1 speaking the sample game's frames: it answers the session's authentication,
/// login, resume and heartbeat, echoes other requests, runs scripted replies, sends pushes, and offers fault
/// knobs (drops, delays, split and merged writes, garbage, silent heartbeats, refused connections). Sessions
/// are tied to connections by the authentication token, never by the socket, so a client may reconnect at
/// will. Every received frame is recorded. Knobs may be changed while it runs.
/// </summary>
public sealed class GameServer : IAsyncDisposable
{
    private readonly ConcurrentDictionary<int, GameServerConnection> _connections = new();
    private readonly ConcurrentDictionary<string, Func<GameServerFrame, GameServerReply?>> _scripts = new(StringComparer.Ordinal);
    private readonly ConcurrentQueue<GameServerFrame> _received = new();
    private readonly CancellationTokenSource _stop = new();
    private readonly Lock _listenLock = new();
    private Socket? _listener;
    private Task _acceptLoop = Task.CompletedTask;
    private int _connectionCount;
    private int _nextNumber;
    private bool _refuse;
    private bool _disposed;

    private GameServer(int port)
    {
        Port = port;
    }

    /// <summary>The port listened on.</summary>
    public int Port { get; private set; }

    /// <summary>"127.0.0.1".</summary>
    public static string Host => "127.0.0.1";

    /// <summary>Frames carry the message name (true, as the session uses) or the numeric id.</summary>
    public bool NameMode { get; set; } = true;

    /// <summary>Echo every received byte unchanged, without reading frames (the throughput reference peer).</summary>
    public bool RawEcho { get; set; }

    /// <summary>The result code of authentication replies (0 is success).</summary>
    public int AuthCode { get; set; }

    /// <summary>The result code of login replies.</summary>
    public int LoginCode { get; set; }

    /// <summary>The result code of resume replies.</summary>
    public int ReconnectCode { get; set; }

    /// <summary>Heartbeats are read and never answered.</summary>
    public bool StopHeartbeats { get; set; }

    /// <summary>Requests of these names are read and never answered.</summary>
    public ConcurrentDictionary<string, bool> Silent { get; } = new(StringComparer.Ordinal);

    /// <summary>A connection is closed once it has delivered this many frames (after answering them); 0 is never.</summary>
    public int DropAfterFrames { get; set; }

    /// <summary>A connection is closed once this many bytes came in, in the middle of whatever frame; 0 is never.</summary>
    public int DropAfterBytes { get; set; }

    /// <summary>Every reply waits this long before it is written.</summary>
    public TimeSpan ReplyDelay { get; set; }

    /// <summary>Every write is cut into pieces of this many bytes, each sent alone; 0 writes whole.</summary>
    public int SplitWrites { get; set; }

    /// <summary>The replies to all frames of one read go out in one write (they always do unless split).</summary>
    public bool MergeReplies { get; set; } = true;

    /// <summary>Every received frame is kept in <see cref="Received"/> (true by default; a long-running server turns it off).</summary>
    public bool RecordFrames { get; set; } = true;

    /// <summary>Replies are kept back until <see cref="ReleaseHeldAsync"/>; their packet ids are given when they are written.</summary>
    public bool HoldReplies { get; set; }

    /// <summary>New connections are refused (the port stops listening) while true.</summary>
    public bool RefuseConnections
    {
        get => _refuse;
        set
        {
            lock (_listenLock)
            {
                if (_refuse == value) return;
                _refuse = value;
                if (value) CloseListener();
                else Listen(Port);
            }
        }
    }

    /// <summary>Connections accepted so far; a connection is counted once it is among the open ones.</summary>
    public int ConnectionCount => Volatile.Read(ref _connectionCount);

    /// <summary>Connections open now.</summary>
    public int OpenConnections => _connections.Count;

    /// <summary>
    /// Pushes written right after the reply to a request of the key's name, on the same connection with the
    /// session's next packet id: the value's <see cref="GameServerReply.Name"/> (required) and body, and its
    /// request id (0 when none) as the push's.
    /// </summary>
    public ConcurrentDictionary<string, GameServerReply> PushAfter { get; } = new(StringComparer.Ordinal);

    /// <summary>The sample game's welcome: after each echo request a "PushNotice" with <paramref name="seq"/> and <paramref name="text"/>.</summary>
    public void PushNoticeAfterEcho(int seq, string text) =>
        PushAfter[SampleProtocol.EchoRequest] = new GameServerReply
        {
            Name = SampleProtocol.PushNotice,
            Body = ProtoFields.Write((SampleProtocol.PushSeqField, (long)seq), (SampleProtocol.PushTextField, text)),
        };

    /// <summary>Every frame received, oldest first.</summary>
    public IReadOnlyList<GameServerFrame> Received => _received.ToArray();

    /// <summary>Starts listening on 127.0.0.1 at <paramref name="port"/> (0 takes a free one).</summary>
    public static GameServer Start(int port = 0)
    {
        var server = new GameServer(port);
        server.Listen(port);
        return server;
    }

    /// <summary>Answers requests named <paramref name="requestName"/> with <paramref name="script"/> (null: no answer) instead of the built-in rules.</summary>
    public void Script(string requestName, Func<GameServerFrame, GameServerReply?> script) => _scripts[requestName] = script;

    /// <summary>Drops every script, knob and record and closes every connection; sessions are forgotten.</summary>
    public void Reset()
    {
        _scripts.Clear();
        Silent.Clear();
        PushAfter.Clear();
        while (_received.TryDequeue(out _))
        {
        }

        NameMode = true;
        RawEcho = false;
        AuthCode = LoginCode = ReconnectCode = 0;
        StopHeartbeats = false;
        HoldReplies = false;
        RecordFrames = true;
        DropAfterFrames = DropAfterBytes = SplitWrites = 0;
        ReplyDelay = TimeSpan.Zero;
        MergeReplies = true;
        RefuseConnections = false;
        DropAll();
        Sessions.Clear();
        Volatile.Write(ref _connectionCount, 0);
    }

    /// <summary>Closes every open connection (the client sees the peer close).</summary>
    public void DropAll()
    {
        foreach (var pair in _connections) pair.Value.Close();
    }

    /// <summary>Sends a push (request id <paramref name="notifyRequestId"/>) to every logged-in connection, with each session's next packet id.</summary>
    public async Task PushAsync(string name, byte[] body, int notifyRequestId = 0)
    {
        foreach (var pair in _connections)
        {
            var connection = pair.Value;
            if (connection.Session is not { LoggedIn: true } session) continue;
            var frame = GameWire.Frame(notifyRequestId, session.NextPacketId(), NameMode, name,
                SampleProtocol.Ids.TryGetValue(name, out var id) ? id : 0, body);
            await connection.WriteAsync(frame).ConfigureAwait(false);
        }
    }

    /// <summary>Writes the held replies of every connection, shuffled by <paramref name="shuffle"/> when given.</summary>
    public async Task ReleaseHeldAsync(Random? shuffle = null)
    {
        foreach (var pair in _connections) await pair.Value.ReleaseHeldAsync(shuffle).ConfigureAwait(false);
    }

    /// <summary>Writes raw bytes on every open connection (garbage, bad prefixes, hand-made frames).</summary>
    public async Task SendRawAsync(byte[] bytes)
    {
        foreach (var pair in _connections) await pair.Value.WriteAsync(bytes).ConfigureAwait(false);
    }

    /// <summary>Waits until <paramref name="condition"/> holds or <paramref name="timeout"/> passes; answers whether it held.</summary>
    public static async Task<bool> WaitForAsync(Func<bool> condition, TimeSpan timeout)
    {
        var end = DateTime.UtcNow + timeout;
        while (!condition())
        {
            if (DateTime.UtcNow > end) return false;
            await Task.Delay(5).ConfigureAwait(false);
        }

        return true;
    }

    public async ValueTask DisposeAsync()
    {
        if (_disposed) return;
        _disposed = true;
        await _stop.CancelAsync().ConfigureAwait(false);
        lock (_listenLock) CloseListener();
        DropAll();
        try
        {
            await _acceptLoop.ConfigureAwait(false);
        }
        catch (OperationCanceledException)
        {
            // The loop ends by cancellation.
        }

        _stop.Dispose();
    }

    internal ConcurrentDictionary<string, GameSession> Sessions { get; } = new(StringComparer.Ordinal);

    internal CancellationToken Stopping => _stop.Token;

    internal bool HasScripts => !_scripts.IsEmpty || !PushAfter.IsEmpty;

    internal void Record(GameServerFrame frame) => _received.Enqueue(frame);

    internal bool TryScript(string? name, out Func<GameServerFrame, GameServerReply?> script)
    {
        script = null!;
        return name is not null && _scripts.TryGetValue(name, out script!);
    }

    internal void Forget(GameServerConnection connection) => _connections.TryRemove(connection.Number, out _);

    private void Listen(int port)
    {
        var listener = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        try
        {
            listener.SetSocketOption(SocketOptionLevel.Socket, SocketOptionName.ReuseAddress, true);
            listener.Bind(new IPEndPoint(IPAddress.Loopback, port));
            listener.Listen(512);
        }
        catch
        {
            listener.Dispose();
            throw;
        }

        Port = ((IPEndPoint)listener.LocalEndPoint!).Port;
        _listener = listener;
        _acceptLoop = AcceptLoopAsync(listener);
    }

    private void CloseListener()
    {
        _listener?.Dispose();
        _listener = null;
    }

    private async Task AcceptLoopAsync(Socket listener)
    {
        while (!_stop.IsCancellationRequested)
        {
            Socket socket;
            try
            {
                socket = await listener.AcceptAsync(_stop.Token).ConfigureAwait(false);
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException or OperationCanceledException)
            {
                return;
            }

            socket.NoDelay = true;
            var number = Interlocked.Increment(ref _nextNumber);
            var connection = new GameServerConnection(this, socket, number);
            _connections[number] = connection;
            // Counted after it is open, so a count of N means the N-th connection is in the open set (or has closed).
            Interlocked.Increment(ref _connectionCount);
            connection.Start();
        }
    }
}
