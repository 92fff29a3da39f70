/*
 * Runs the connection registry against the local server through RegistryProbe, which records the
 * events and batches its connection receives. The tests open, send on, close or drop connections
 * and then call Update, which delivers what has been queued. Streams come from a pool with a
 * static count, so tests compare that count with a value read beforehand, not with zero. The
 * server is shared by the class, and the constructor resets it for each test.
 */
using QZEngine.Runtime.Net;
using QZEngine.Runtime.Tests.Networking.Tcp;
using QZEngine.Runtime.Tests.TestSupport;
using QZTools.LocalBackend.GameServer;

namespace QZEngine.Runtime.Tests.Networking.Connections;

/// <summary>The registry's ids, its main-thread delivery and what it drops, against the local game server.</summary>
public sealed class NetConnectionsTests : DefaultLoggerFixture, IClassFixture<GameServerFixture>
{
    private readonly GameServer _server;

    public NetConnectionsTests(GameServerFixture fixture)
    {
        _server = fixture.Server;
        _server.Reset();
    }

    [Fact]
    public void Ids_start_at_1_and_start_again_after_a_release_and_unknown_ids_are_ignored()
    {
        using var probe = new RegistryProbe();
        Assert.Equal(1, probe.NewConnect(GameServer.Host, _server.Port));
        Assert.Equal(2, probe.NewConnect(GameServer.Host, _server.Port));
        probe.Registry.Release();
        Assert.Equal(1, probe.NewConnect(GameServer.Host, _server.Port));

        // Read after the connects, so that a difference can come from the calls with id 42 and not
        // from opening connections.
        var lent = NetBinaryStreamPool.LentCount;
        probe.Registry.OpenConnect(42);
        // The stream is already taken from the pool. Even with no connection to send on, the
        // registry has to give it back, or LentCount would stay one higher.
        probe.Registry.SendMessage(42, RegistryProbe.Pooled([1]));
        Assert.False(probe.Registry.IsConnected(42));
        Assert.Equal(lent, NetBinaryStreamPool.LentCount);
    }

    [Fact]
    public async Task Events_reach_the_owner_in_order_on_the_thread_that_updates()
    {
        using var probe = new RegistryProbe();
        probe.Open(GameServer.Host, _server.Port);
        await probe.PumpUntilAsync(() => probe.Events.Count == 1);
        // An empty stream, a close and a send after the close lead to three different events. The
        // single Update below must have delivered all of them, in the order of the calls.
        probe.Registry.SendMessage(probe.Id, RegistryProbe.Pooled([]));
        probe.Registry.CloseConnect(probe.Id);
        probe.Registry.SendMessage(probe.Id, RegistryProbe.Pooled([1]));

        probe.Registry.Update(0);

        Assert.Equal(["Connected", "Error Invalid Send Data!", "Disconnected ManualDisconnect", "Error Send When IsConnected == false!"], probe.Events);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task Events_dropped_with_their_connection_reach_nobody_and_return_their_records_and_batches(bool release)
    {
        using var probe = new RegistryProbe();
        probe.Open(GameServer.Host, _server.Port);
        await probe.PumpUntilAsync(() => probe.Events.Count == 1);
        Assert.True(await GameServer.WaitForAsync(() => _server.OpenConnections == 1, TimeSpan.FromSeconds(5)));
        var lent = NetBinaryStreamPool.LentCount;
        await _server.SendRawAsync(PackageDefaultTests.Frame(5, 1));
        // The extra lent stream shows that the batch has arrived. No Update runs before the drop,
        // so the batch is still undelivered at that point.
        Assert.True(await GameServer.WaitForAsync(() => NetBinaryStreamPool.LentCount == lent + 1, TimeSpan.FromSeconds(5)), "the batch is queued");
        var idle = Message.IdleCount;

        if (release) probe.Registry.Release();
        else probe.Registry.DelConnect(probe.Id);
        probe.Registry.Update(0);

        Assert.Equal(["Connected"], probe.Events);
        Assert.Empty(probe.Batches);
        // The baseline already included the connection's receive stream. The count rose to lent +
        // 1 with the batch, so giving back both streams ends at lent - 1.
        Assert.True(await GameServer.WaitForAsync(() => NetBinaryStreamPool.LentCount == lent - 1, TimeSpan.FromSeconds(5)),
            "the batch and the receive stream are back");
        // At least one more idle record, not exactly one, because the drop may return other
        // records as well.
        Assert.True(Message.IdleCount >= idle + 1);
    }

    [Theory]
    [InlineData(-0.001f, 0f)]
    [InlineData(-3f, 1f)]
    [InlineData(0.01f, 0.01f)]
    [InlineData(float.PositiveInfinity, 0f)]
    public async Task A_debug_delay_that_computes_to_zero_or_less_still_delivers_the_event(float delay, float range)
    {
        // The pump must see the event for each pair, whether the delay is negative from the start,
        // can reach zero through the range, or is infinite.
        using var probe = new RegistryProbe();
        probe.Registry.SetDebugDelay(delay, range);
        probe.Open(GameServer.Host, _server.Port);

        await probe.PumpUntilAsync(() => probe.Events.Count == 1);

        Assert.Equal(["Connected"], probe.Events);
    }

    [Fact]
    public void The_error_logger_numbers_its_lines_with_the_calling_thread()
    {
        NetLogger.ResetForTests();
        // Comes before a logger is set. It must neither throw nor take a number, since the next
        // line is still expected to begin with 1.
        NetLogger.Error("lost {0}", "a");
        NetLogger.Loggger = LogCapture.Logger("NetLogger");
        try
        {
            NetLogger.Error("bad {0}", 7);
        }
        finally
        {
            // The logger is static, so it is reset even when the call above throws.
            NetLogger.ResetForTests();
        }

        Assert.Contains(Logged, l => l.Text == "1-" + Environment.CurrentManagedThreadId + ": bad 7");
    }
}
