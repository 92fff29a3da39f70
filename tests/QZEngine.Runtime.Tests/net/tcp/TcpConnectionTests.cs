/*
 * Drives a client connection through RegistryProbe against a local game server and compares the
 * events, the received bytes and the count of lent pooled streams. Events reach the probe only
 * while a test pumps the registry, so each scenario acts, pumps until a condition holds and then
 * asserts. Where something must not happen, the test pumps a little longer before it looks. The
 * server is shared by the class and reset for each test, and the lent count is noted before the
 * test and compared after the probe is disposed.
 */
using QZEngine.Runtime.Utils;
using System.Buffers.Binary;
using System.Net;
using System.Net.Sockets;
using System.Text;
using QZEngine.Runtime.Net;
using QZEngine.Runtime.Tests.TestSupport;
using QZGame.Net;
using QZGame.Net.Protocol;
using QZTools.LocalBackend.GameServer;

namespace QZEngine.Runtime.Tests.Networking.Tcp;

/// <summary>The transport and the registry against the local game server; every scenario ends with every pooled stream back.</summary>
public sealed class TcpConnectionTests : DefaultLoggerFixture, IClassFixture<GameServerFixture>, IAsyncLifetime
{
    /// <summary>How long a wait for the other side may take on a loaded machine; only a failing run waits it out.</summary>
    private static readonly TimeSpan s_serverDeadline = TimeSpan.FromSeconds(30);

    private readonly GameServer _server;
    private readonly RegistryProbe _probe;
    /// <summary>
    /// Baseline for the leak check in DisposeAsync. Tests that look at the count while the
    /// connection exists expect this value plus one, for the receive stream.
    /// </summary>
    private int _lentBefore;

    public TcpConnectionTests(GameServerFixture fixture)
    {
        _server = fixture.Server;
        // The fixture is one instance for the whole class, so settings such as SplitWrites or
        // DropAfterBytes and the recorded frames would otherwise carry over from the previous
        // test.
        _server.Reset();
        _probe = new RegistryProbe(LogCapture.Logger(LoggerKeys.Net));
    }

    public Task InitializeAsync()
    {
        // xUnit runs this after the constructor and before the test body, so the baseline is taken
        // before the test opens a connection or borrows a stream.
        _lentBefore = NetBinaryStreamPool.LentCount;
        return Task.CompletedTask;
    }

    public async Task DisposeAsync()
    {
        // The registry has to be released first, since a connection keeps its receive stream lent.
        // The count is then polled up to the deadline, so a stream that comes back slightly later
        // does not fail the test.
        _probe.Dispose();
        Assert.True(await GameServer.WaitForAsync(() => NetBinaryStreamPool.LentCount == _lentBefore, s_serverDeadline),
            "pooled streams lent: " + (NetBinaryStreamPool.LentCount - _lentBefore));
    }

    [Fact]
    public async Task A_frame_goes_out_with_a_little_endian_length_and_a_big_endian_header_and_comes_back_whole()
    {
        await ConnectAsync();
        var stream = NetBinaryStreamPool.Get(NetBinaryStreamPool.NetStreamSize, true);
        new SampleNetMessageSerializer().SerializeWithName(stream, 7, new EchoRequest { Text = "hi" });
        // The prefix 36 counts what follows it: 4 bytes of request id, 4 zero bytes, 2 bytes of
        // name length, 22 of name and 4 of body. The prefix has its low byte first, while the id 7
        // and the name length 22 have theirs last.
        byte[] expected =
        [
            36, 0, 0, 0, 0, 0, 0, 7, 0, 0, 0, 0, 0, 22, .. Encoding.ASCII.GetBytes("qzgame.net.EchoRequest"), 0x1A, 2, (byte)'h', (byte)'i',
        ];

        _probe.Registry.SendMessage(_probe.Id, stream);
        await _probe.PumpUntilAsync(() => _probe.Received.Length >= 38);

        var frame = Assert.Single(_server.Received);
        Assert.Equal(expected, frame.Raw);
        Assert.Equal((7, 0, SampleProtocol.EchoRequest), (frame.RequestId, frame.PacketId, frame.Name));
        // The reply must repeat the request id and carry the request's body unchanged under the
        // response name.
        Assert.Equal(GameWire.Frame(7, 0, true, SampleProtocol.EchoResponse, 0, frame.Body), _probe.Received);
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(5, false)]
    [InlineData(0, true)]
    public async Task Frames_split_over_many_writes_or_merged_in_one_arrive_whole(int splitWrites, bool merged)
    {
        _server.SplitWrites = splitWrites;
        await ConnectAsync();
        var frames = new[] { Echo(1, "one"), Echo(2, new string('t', 300)), Echo(3, "three") };
        var stream = NetBinaryStreamPool.Get(NetBinaryStreamPool.NetStreamSize, true);
        // All three frames share one stream and one SendMessage, so the client side adds no split
        // of its own.
        foreach (var f in frames) stream.Write(f);
        var replies = frames.SelectMany(f => Reply(f)).ToArray();

        _probe.Registry.SendMessage(_probe.Id, stream);
        await _probe.PumpUntilAsync(() => _probe.Received.Length >= replies.Length);

        Assert.Equal(replies, _probe.Received);
        // Equal bytes in total would not reveal a frame cut across two batches, so every batch is
        // also walked on its own.
        foreach (var batch in _probe.Batches) Assert.True(IsWholeFrames(batch), "a batch holds only whole frames");
        if (merged) Assert.Single(_probe.Batches);
        else Assert.True(_probe.Batches.Count > 1);
    }

    [Theory]
    [InlineData(PackageDefault.DefaultMaxFrameLength + 1, PackageDefault.DefaultMaxFrameLength)]
    [InlineData(-5, PackageDefault.DefaultMaxFrameLength)]
    [InlineData(int.MaxValue, PackageDefault.DefaultMaxFrameLength)]
    [InlineData(2001, 2000)]
    public async Task A_frame_over_the_bound_or_garbage_disconnects_with_a_reason_and_no_large_buffer(int declared, int bound)
    {
        await ConnectAsync(new PackageDefault { MaxFrameLength = bound });
        var garbage = new byte[64];
        // Seeding with the declared length makes the noise the same on every run. The first four
        // bytes are then overwritten, so only the length decides the outcome.
        new Random(declared).NextBytes(garbage);
        BinaryPrimitives.WriteInt32LittleEndian(garbage, declared);

        await _server.SendRawAsync(garbage);
        // The first event is Connected, so a count above one means that the disconnect has been
        // delivered.
        await _probe.PumpUntilAsync(() => _probe.Events.Count > 1);

        Assert.Equal(["Connected", "Disconnected NetworkError"], _probe.Events);
        Assert.Contains(Logged, l => l.Text.Contains("Frame length " + declared + " is outside 0.." + bound, StringComparison.Ordinal));
        Assert.Empty(_probe.Batches);
    }

    [Fact]
    public async Task A_frame_just_inside_a_small_bound_is_delivered()
    {
        await ConnectAsync(new PackageDefault { MaxFrameLength = 2000 });
        // The body is exactly 2000 bytes, equal to the bound, and the frame is 2004 bytes with its
        // prefix.
        var frame = PackageDefaultTests.Frame(2000, 3);

        await _server.SendRawAsync(frame);
        await _probe.PumpUntilAsync(() => _probe.Received.Length == frame.Length);

        Assert.Equal(["Connected"], _probe.Events);
    }

    [Fact]
    public async Task A_server_drop_in_the_middle_of_a_large_send_disconnects_once_and_returns_the_stream()
    {
        // The server drops after 64 KiB while the frame is 8 MiB plus 4 bytes, so the connection
        // breaks with most of the data unsent.
        _server.DropAfterBytes = 64 * 1024;
        await ConnectAsync();
        var stream = NetBinaryStreamPool.Get(NetBinaryStreamPool.NetStreamSize, true);
        stream.Write(PackageDefaultTests.Frame(8 * 1024 * 1024, 1));

        _probe.Registry.SendMessage(_probe.Id, stream);
        await _probe.PumpUntilAsync(() => _probe.Events.Count > 1);
        // Pumping on after the disconnect gives a second one the chance to show up; the count of
        // exactly two events then rules it out.
        await _probe.PumpForAsync(TimeSpan.FromMilliseconds(100));

        Assert.Equal(2, _probe.Events.Count);
        Assert.StartsWith("Disconnected ", _probe.Events[1], StringComparison.Ordinal);
        Assert.True(await GameServer.WaitForAsync(() => NetBinaryStreamPool.LentCount == _lentBefore + 1, s_serverDeadline),
            "only the receive stream stays lent");
    }

    [Fact]
    public async Task Sends_queued_behind_a_large_one_go_out_whole_and_in_order()
    {
        await ConnectAsync();
        var big = Echo(1, new string('b', 3 * 1024 * 1024));
        var small = Echo(2, "after");
        // The second send is issued with no pump or wait after the first, so the small frame has
        // to line up behind 3 MiB of data. The order is checked on the server through the request
        // ids and on the client through the joined replies.
        _probe.Registry.SendMessage(_probe.Id, RegistryProbe.Pooled(big));
        _probe.Registry.SendMessage(_probe.Id, RegistryProbe.Pooled(small));
        var replies = Reply(big).Concat(Reply(small)).ToArray();

        await _probe.PumpUntilAsync(() => _probe.Received.Length >= replies.Length);

        Assert.Equal([1, 2], _server.Received.Select(f => f.RequestId));
        Assert.True(replies.AsSpan().SequenceEqual(_probe.Received));
    }

    [Fact]
    public async Task A_refused_port_ends_in_one_network_error_disconnect()
    {
        var port = FreePort();
        _probe.Open(GameServer.Host, port);

        await _probe.PumpUntilAsync(() => _probe.Events.Count > 0);
        await _probe.PumpForAsync(TimeSpan.FromMilliseconds(50));

        Assert.Equal(["Disconnected NetworkError"], _probe.Events);
    }

    [Fact]
    public async Task A_disconnect_cancels_a_pending_connect_whose_late_completion_is_ignored()
    {
        using var stalled = new StalledListener();
        _probe.Open(GameServer.Host, stalled.Port);

        // The stalled port keeps the connect pending, so this close hits an attempt that has not
        // finished. Draining the queue afterwards lets that attempt complete late, and pumping
        // would then expose a stray Connected event.
        _probe.Registry.CloseConnect(_probe.Id);
        stalled.AcceptAll();
        await _probe.PumpForAsync(TimeSpan.FromMilliseconds(200));

        Assert.Equal(["Disconnected ManualDisconnect"], _probe.Events);
        Assert.False(_probe.Registry.IsConnected(_probe.Id));
    }

    [Fact]
    public async Task A_reconnect_while_connecting_replaces_the_pending_attempt_and_connects_once()
    {
        using var stalled = new StalledListener();
        _probe.NewConnect(GameServer.Host, stalled.Port);
        _probe.Registry.OpenConnect(_probe.Id);
        var socket = ConnectionOf(_probe);
        // The registry opens the stored endpoint only, so the test calls Connect on the connection
        // itself to aim the second attempt at the real server while the first still hangs.
        socket.Connect(new IPEndPoint(IPAddress.Loopback, _server.Port));

        await _probe.PumpUntilAsync(() => _probe.Events.Count > 0);
        // The old attempt is released only once the new one has reported, so a late completion
        // would appear as a second event or break the live connection.
        stalled.AcceptAll();
        await _probe.PumpForAsync(TimeSpan.FromMilliseconds(100));

        Assert.Equal(["Connected"], _probe.Events);
        Assert.True(_probe.Registry.IsConnected(_probe.Id));
    }

    [Theory]
    [InlineData(false, "Error Send When IsConnected == false!")]
    [InlineData(true, "Error Invalid Send Data!")]
    public async Task A_refused_send_reports_its_error_and_returns_its_stream(bool connected, string error)
    {
        if (connected) await ConnectAsync();
        else _probe.NewConnect(GameServer.Host, _server.Port);
        // Each row triggers a different refusal: three bytes on a connection that was never
        // opened, or an empty stream on an open one.
        var stream = connected ? NetBinaryStreamPool.Get(NetBinaryStreamPool.NetStreamSize, true) : RegistryProbe.Pooled([1, 2, 3]);

        _probe.Registry.SendMessage(_probe.Id, stream);
        await _probe.PumpUntilAsync(() => _probe.Events.Contains(error));

        // The sent stream must be back in both rows. The one still lent is the connection's
        // receive stream, which is expected even when the connection was created but not opened.
        Assert.Equal(_lentBefore + 1, NetBinaryStreamPool.LentCount);
    }

    [Fact]
    public async Task Reconnecting_reuses_the_kept_endpoint_and_drops_bytes_of_the_old_connection()
    {
        await ConnectAsync();
        // The prefix announces 10 bytes but only 2 follow, so 6 bytes wait in the receive stream
        // as an unfinished frame. If they survived the reconnect, the 7 bytes sent later would
        // make 13, short of the 14 needed, and no batch would arrive.
        await _server.SendRawAsync([10, 0, 0, 0, 1, 2]);
        await _probe.PumpForAsync(TimeSpan.FromMilliseconds(50));
        _probe.Registry.CloseConnect(_probe.Id);
        _probe.Registry.ReOpenConnect(_probe.Id);
        await _probe.PumpUntilAsync(() => _probe.Events.Count == 3);
        // The raw bytes go to every connection the server holds open: only the second one may be left.
        Assert.True(await GameServer.WaitForAsync(() => _server.ConnectionCount == 2 && _server.OpenConnections == 1, s_serverDeadline),
            "server view: " + _server.ConnectionCount + " accepted, " + _server.OpenConnections + " open");
        var frame = PackageDefaultTests.Frame(3, 9);

        await _server.SendRawAsync(frame);
        await _probe.PumpUntilAsync(() => _probe.Batches.Count > 0);

        Assert.Equal(["Connected", "Disconnected ManualDisconnect", "Connected"], _probe.Events);
        Assert.Equal(frame, Assert.Single(_probe.Batches));
        Assert.Equal(2, _server.ConnectionCount);
    }

    private async Task ConnectAsync(IPackage? package = null)
    {
        _probe.Open(GameServer.Host, _server.Port, package);
        await _probe.PumpUntilAsync(() => _probe.Events.Contains("Connected"));
        // The client can report Connected before the server has registered its side. SendRawAsync
        // reaches only connections the server holds open, so tests may send right after this
        // returns.
        Assert.True(await GameServer.WaitForAsync(() => _server.OpenConnections == 1, s_serverDeadline));
    }

    private static TcpConnection ConnectionOf(RegistryProbe probe)
    {
        // The lookup is by name and the cast by exact type, so renaming the private field or
        // changing its dictionary type in NetConnections breaks this at run time, not at compile
        // time.
        var field = typeof(NetConnections).GetField("_connections", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!;
        var map = (System.Collections.Concurrent.ConcurrentDictionary<int, TcpConnection>)field.GetValue(probe.Registry)!;
        return map[probe.Id];
    }

    private static byte[] Echo(int requestId, string text)
    {
        // This stream comes from a constructor and not from the pool, so it needs no Recycle.
        var stream = new NetBinaryStream(true);
        new SampleNetMessageSerializer().SerializeWithName(stream, requestId, new EchoRequest { Text = text });
        return stream.DataBuffer;
    }

    /// <summary>The server's echo of a request frame, as the server's own writer lays it out.</summary>
    private static byte[] Reply(byte[] request)
    {
        // The header is read from behind the 4-byte length prefix, so bodyOffset counts from there
        // and the prefix is added again when the body is sliced.
        GameWire.TryReadHeader(request.AsSpan(4), true, out var requestId, out _, out _, out _, out var bodyOffset);
        return GameWire.Frame(requestId, 0, true, SampleProtocol.EchoResponse, 0, request.AsSpan(4 + bodyOffset));
    }

    /// <summary>
    /// Jumps from prefix to prefix and must land exactly on the end. For frames of 3 and 2 bytes it
    /// goes 0, 7, 13; a cut last frame overshoots the end and gives false.
    /// </summary>
    private static bool IsWholeFrames(byte[] batch)
    {
        var at = 0;
        while (at < batch.Length)
        {
            if (batch.Length - at < 4) return false;
            at += 4 + BinaryPrimitives.ReadInt32LittleEndian(batch.AsSpan(at));
        }

        return at == batch.Length;
    }

    /// <summary>
    /// Binding to port 0 lets the system pick a port, and the socket is closed on return, so
    /// nothing listens there when the caller connects.
    /// </summary>
    private static int FreePort()
    {
        using var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        socket.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        return ((IPEndPoint)socket.LocalEndPoint!).Port;
    }
}
