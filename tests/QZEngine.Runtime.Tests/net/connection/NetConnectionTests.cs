/*
 * Drives a request connection through sending, answering, re-sending, timing out and release
 * against the local server. ConnectAsync builds a connection with NewConnection, connects it and
 * pumps until the connected callback has run. PumpUntilAsync updates the registry and the
 * connection by hand, as their callbacks run inside those updates. FaultyCodec wraps the working
 * codec and breaks the first answer. Dispose releases what ConnectAsync made; a test that calls
 * NewConnection itself must release the result.
 */
using QZEngine.Runtime.Meta;
using QZEngine.Runtime.Net;
using QZEngine.Runtime.Services;
using QZEngine.Runtime.Tests.Networking.Session;
using QZEngine.Runtime.Utils;
using QZGame.Net;
using QZGame.Net.Protocol;
using QZTools.LocalBackend.GameServer;

namespace QZEngine.Runtime.Tests.Networking.Connection;

/// <summary>The request connection over the real registry and the local game server, with codecs that misbehave where the fault is the codec's.</summary>
public sealed class NetConnectionTests : NetSessionTestBase, IClassFixture<GameServerFixture>
{
    public NetConnectionTests(GameServerFixture fixture)
        : base(fixture)
    {
    }

    /// <summary>
    /// FaultyCodec compares these names as plain strings, so a name it does not know would leave
    /// the codec working and the test without a fault.
    /// </summary>
    public static TheoryData<string> Faults => new() { "stuck", "throws", "null" };

    [Theory]
    [MemberData(nameof(Faults))]
    public async Task A_codec_that_fails_on_one_frame_costs_that_frame_only_and_never_spins(string fault)
    {
        var codec = new FaultyCodec(fault);
        var connection = await ConnectAsync(codec);
        var answers = new List<string>();
        Server.MergeReplies = true;
        // The server keeps both answers until both requests have arrived, so the good one comes
        // right behind the bad one.
        Server.HoldReplies = true;
        connection.SendMessage(new EchoRequest { Text = "bad" }, (_, m) => answers.Add(((EchoResponse)m).Text), null, 10);
        connection.SendMessage(new EchoRequest { Text = "good" }, (_, m) => answers.Add(((EchoResponse)m).Text), null, 10);
        await GameServer.WaitForAsync(() => Server.Received.Count == 2, TimeSpan.FromSeconds(5));

        await Server.ReleaseHeldAsync();
        // The second condition stops the pump when header reads pile up over many updates, so the
        // assertion on Calls reports the number instead of a timeout.
        await PumpUntilAsync(connection, () => answers.Count > 0 || codec.Calls > 10_000);

        Assert.Equal(["good"], answers);
        // Two frames need about two header reads. The bound of 10 leaves some room but still
        // catches a frame that is read again and again.
        Assert.True(codec.Calls < 10, "header reads: " + codec.Calls);
        Assert.Contains(Log.Errors, e => e.StartsWith("OnReceiveMessage", StringComparison.Ordinal));
        // The bad request's callback never ran, yet the request must not stay in the waiting set.
        Assert.Equal(0, connection.WaitingCount);
    }

    [Fact]
    public async Task Request_ids_start_at_1_and_again_after_a_release_and_a_release_leaves_no_trace()
    {
        var connection = NewConnection(new SampleNetMessageSerializer());
        connection.SetServerAddress(GameServer.Host, Server.Port);
        // Both sends come before Connect, so an id is given when the request is accepted, not when
        // it goes out.
        Assert.Equal(1, connection.SendMessage(new EchoRequest(), null, null, 5));
        Assert.Equal(2, connection.SendMessage(new EchoRequest(), null, null, 5));
        connection.Connect();
        Assert.Contains(connection, NetConnection.ActiveConnections);

        // Release clears the pending requests and the id counter, so the same object can be set up
        // again and counts from 1.
        connection.Release();

        Assert.DoesNotContain(connection, NetConnection.ActiveConnections);
        Assert.False(connection.HasPendingRequests);
        connection.SetServerAddress(GameServer.Host, Server.Port);
        Assert.Equal(1, connection.SendMessage(new EchoRequest(), null, null, 5));
        connection.Release();
        // The method awaits nothing else; this completed task gives the async body its await.
        await Task.CompletedTask;
    }

    [Fact]
    public async Task Re_sending_puts_every_accepted_request_in_one_frame_stream_and_drops_the_others()
    {
        var connection = await ConnectAsync(new SampleNetMessageSerializer());
        // The server takes an EchoRequest but does not answer it, so the request is still waiting
        // when the re-send begins.
        Server.Silent[SampleProtocol.EchoRequest] = true;
        var dropped = new List<NetMessage>();
        connection.SetRequestDroppedListener(dropped.Add);
        var keep = new EchoRequest { Text = "keep" };
        var drop = new HeartBeatRequest();
        connection.SendMessage(keep, null, null, 5);
        connection.SendMessage(drop, null, null, 5);
        await GameServer.WaitForAsync(() => Server.Received.Count == 2, TimeSpan.FromSeconds(5));
        Server.Silent.Clear();
        Server.MergeReplies = true;

        // The predicate gets the full type name of each pending request: true sends it again,
        // false drops it and passes it to the dropped listener.
        connection.ResentAllPendingRequest(name => name == typeof(EchoRequest).FullName);
        await GameServer.WaitForAsync(() => Server.Received.Count == 3, TimeSpan.FromSeconds(5));

        Assert.Same(drop, Assert.Single(dropped));
        // 1 and 2 are the first sends and the last 1 is the re-send, which keeps its old id
        // instead of taking 3.
        Assert.Equal([1, 2, 1], Server.Received.Select(f => f.RequestId));
        Assert.Equal(1, connection.WaitingCount);
    }

    [Fact]
    public void A_timed_out_request_is_reported_at_every_check_until_it_is_answered()
    {
        var connection = NewConnection(new SampleNetMessageSerializer());
        connection.SetServerAddress(GameServer.Host, Server.Port);
        var reports = 0;
        connection.SendMessage(new EchoRequest(), null, _ => reports++, 10);
        connection.SendMessage(new EchoRequest(), null, _ => reports++, 10);

        Clock.LocalNow += 10_000;
        // Exactly 10,000 clock units after sending, the limit of 10 is reached but not passed: the
        // first flag is still false and no timeout callback runs.
        Assert.Equal((false, true, false), connection.CheckRequestTimeOut(5, 1));
        Clock.LocalNow += 1_000;
        Assert.Equal((true, false, true), connection.CheckRequestTimeOut(5, 1));
        // The third flag depends on the second argument: two timed-out requests are more than 1,
        // as in the check before, but not more than 2.
        Assert.Equal((true, false, false), connection.CheckRequestTimeOut(5, 2));

        // Two requests times the two checks past the limit make 4; a request reported once would
        // make 2.
        Assert.Equal(4, reports);
        connection.Release();
    }

    /// <summary>
    /// Builds the connection by hand on the registry and logger from the services, so that a test
    /// can put in its own codec. The caller still has to set the server address.
    /// </summary>
    private NetConnection NewConnection(INetMessageSerializer codec)
    {
        var connection = new NetConnection(QZServices.GetRequired<INetConnections>(), QZServices.GetRequired<IQZLogger>(LoggerKeys.Net));
        connection.SetNetMessageSerializer(codec);
        return connection;
    }

    private async Task<NetConnection> ConnectAsync(INetMessageSerializer codec)
    {
        var connection = NewConnection(codec);
        connection.SetServerAddress(GameServer.Host, Server.Port);
        var connected = false;
        connection.SetNetConnectedListener(() => connected = true);
        connection.Connect();
        await PumpUntilAsync(connection, () => connected);
        _connections.Add(connection);
        return connection;
    }

    private readonly List<NetConnection> _connections = new();

    /// <summary>
    /// Runs updates until the condition holds and throws after ten seconds. The deadline uses the
    /// system time, not the test's Clock, so moving that clock cannot end the wait early.
    /// </summary>
    private static async Task PumpUntilAsync(NetConnection connection, Func<bool> condition)
    {
        var registry = QZServices.GetRequired<INetConnections>();
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(10);
        while (!condition())
        {
            if (DateTime.UtcNow > deadline) throw new TimeoutException();
            // The registry goes first, so the connection's own update can handle in the same round
            // what was just delivered.
            registry.Update(0);
            connection.Update(0);
            await Task.Delay(1);
        }
    }

    public override void Dispose()
    {
        foreach (var connection in _connections) connection.Release();
        base.Dispose();
    }

    /// <summary>The sample codec, broken on frames whose echo text is "bad": stuck (reads no header at all), throwing, or decoding nothing.</summary>
    private sealed class FaultyCodec(string fault) : INetMessageSerializer
    {
        private readonly SampleNetMessageSerializer _inner = new();

        /// <summary>
        /// Counts header reads by name, including those that the stuck mode takes back.
        /// </summary>
        public int Calls { get; private set; }

        public uint MessageId<T>() => _inner.MessageId<T>();

        public string MessageName<T>() => _inner.MessageName<T>();

        public void SerializeWithId(NetBinaryStream messageBuffer, int requestId, NetMessage message) => _inner.SerializeWithId(messageBuffer, requestId, message);

        public void SerializeWithName(NetBinaryStream messageBuffer, int requestId, NetMessage message) => _inner.SerializeWithName(messageBuffer, requestId, message);

        public void SerializeWithNameAndRawData(NetBinaryStream messageBuffer, int requestId, string messageName, byte[] messageContent, int startIndex, int dataLength) =>
            _inner.SerializeWithNameAndRawData(messageBuffer, requestId, messageName, messageContent, startIndex, dataLength);

        public void DeserializeMetaWithId(NetBinaryStream serializeBuffer, out int dataLength, out int requestId, out uint messageId, out int packedIt, out int msgSize) =>
            _inner.DeserializeMetaWithId(serializeBuffer, out dataLength, out requestId, out messageId, out packedIt, out msgSize);

        public void DeserializeMetaWithName(NetBinaryStream serializeBuffer, out int dataLength, out int requestId, out string messageName, out int packetId, out int msgSize)
        {
            Calls++;
            // The inner codec reads the header in full, so the out values are valid. Moving back
            // to this position afterwards makes it look as if no byte was used. Request 1 is the
            // first one sent, the one with the text "bad".
            var start = serializeBuffer.ReadPosition;
            _inner.DeserializeMetaWithName(serializeBuffer, out dataLength, out requestId, out messageName, out packetId, out msgSize);
            if (fault == "stuck" && requestId == 1) serializeBuffer.MoveReadPositionTo(start);
        }

        public NetMessage? DeserializeMessageWithId(NetBinaryStream serializeBuffer, uint messageId, int msgSize) =>
            _inner.DeserializeMessageWithId(serializeBuffer, messageId, msgSize);

        public NetMessage? DeserializeMessageWithName(NetBinaryStream serializeBuffer, string messageName, int msgSize)
        {
            // The body is decoded before the fault is applied, so the stream is already past this
            // frame when the exception or the null reaches the caller.
            var message = _inner.DeserializeMessageWithName(serializeBuffer, messageName, msgSize);
            if (message is EchoResponse { Text: "bad" })
            {
                if (fault == "throws") throw new InvalidDataException("broken body");
                if (fault == "null") return null;
            }

            return message;
        }
    }
}
