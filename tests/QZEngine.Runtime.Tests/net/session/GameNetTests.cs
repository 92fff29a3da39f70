/*
 * Runs a GameNet session over real sockets against the local game server, through login, requests,
 * pushes, drops, time-outs and held replies. A test gets a SessionProbe from NewSession, acts on
 * the session or the server, and then runs frames until a condition holds. Socket traffic takes
 * real time, while the session's time-outs follow the scripted clock, which moves only when a test
 * advances it. What crossed the wire is read from the server's record, and what the game was told
 * from the probe's lists. The fixture's server is shared, and the base class resets it for each
 * test.
 */
using System.Net;
using System.Net.Sockets;
using Google.Protobuf;
using QZEngine.Runtime.Net;
using QZEngine.Runtime.Tests.TestSupport;
using QZGame.Net;
using QZGame.Net.Protocol;
using QZTools.LocalBackend.GameServer;

namespace QZEngine.Runtime.Tests.Networking.Session;

/// <summary>The session against the local game server: real sockets, a scripted device clock.</summary>
public sealed class GameNetTests : NetSessionTestBase, IClassFixture<GameServerFixture>
{
    public GameNetTests(GameServerFixture fixture)
        : base(fixture)
    {
    }

    [Fact]
    public async Task The_happy_path_connects_authenticates_logs_in_and_carries_requests_and_pushes()
    {
        var session = NewSession();
        // Captures the debug output, so the last checks can show that the request text is logged
        // while the token and the password are not.
        session.Game.DebugLogger = LogCapture.Logger("NetDebug");
        await session.LoginAsync();
        string? echoed = null;

        session.Game.SendMessage(new EchoRequest { Text = "ping" }, m => echoed = ((EchoResponse)m).Text, null, null);
        await session.RunUntilAsync(() => echoed is not null);
        await Server.PushAsync(SampleProtocol.PushNotice, new PushNotice { Seq = 1, Text = "news" }.ToByteArray());
        await session.RunUntilAsync(() => session.Pushes.Count == 1);

        Assert.Equal("ping", echoed);
        Assert.Equal("news", Assert.IsType<PushNotice>(Assert.Single(session.Pushes)).Text);
        Assert.Equal([(NetStateValue.Connecting, false), (NetStateValue.Connected, false), (NetStateValue.Authed, false), (NetStateValue.Login, false)],
            session.States);
        // The order is part of the check: one heartbeat goes out after the login and before the
        // echo.
        Assert.Equal([SampleProtocol.AuthRequest, SampleProtocol.LoginRequest, SampleProtocol.HeartBeatRequest, SampleProtocol.EchoRequest],
            Server.Received.Select(f => f.Name));
        Assert.Equal(0, session.Game.RequestInfoCount);
        Assert.False(session.Game.HasPendingRequests);
        Assert.Contains(Log.Lines, l => l.Text.Contains("ping", StringComparison.Ordinal));
        Assert.DoesNotContain(Log.Lines, l => l.Text.Contains(session.Setting.Token, StringComparison.Ordinal) ||
                                              l.Text.Contains(session.Setting.Password, StringComparison.Ordinal));
    }

    [Fact]
    public async Task A_drop_in_the_middle_of_a_request_resumes_with_the_last_packet_id_and_answers_the_request_once()
    {
        var session = NewSession();
        await session.LoginAsync();
        session.Advance(2);
        // The server takes the echo but does not answer it, so the request is still open when the
        // connection drops. Waiting until the server has received it makes sure that it was sent
        // once before the drop.
        Server.Silent[SampleProtocol.EchoRequest] = true;
        var answers = 0;
        var requestId = session.Game.SendMessage(new EchoRequest { Text = "once" }, _ => answers++, null, null);
        await session.RunUntilAsync(() => Server.Received.Any(f => f.Name == SampleProtocol.EchoRequest));
        // Read before the drop, because this is the id that the ReconnectRequest has to carry.
        var lastPacket = session.Game.NetState.PacketId;

        // The silence must end before the drop; otherwise the request sent again on the new
        // connection would get no answer either.
        Server.Silent.Clear();
        Server.DropAll();
        await session.RunUntilAsync(() => answers == 1 && session.Game.State == NetStateValue.Login);
        // The wait above ends at the first answer, so these extra frames give a wrong second one
        // time to arrive.
        await session.RunForAsync(TimeSpan.FromMilliseconds(100));

        Assert.Equal(1, answers);
        var resume = Server.Received.Single(f => f.Name == SampleProtocol.ReconnectRequest);
        Assert.Equal(lastPacket, ReconnectRequest.Parser.ParseFrom(resume.Body).LastPacketId);
        // The same id appears twice, once from before the drop and once from the resend, so the
        // request keeps its identity across connections.
        Assert.Equal([requestId, requestId], Server.Received.Where(f => f.Name == SampleProtocol.EchoRequest).Select(f => f.RequestId));
        Assert.Equal((0, 0), (session.Game.NetState.AutoReconnectTimes, session.Game.NetState.ReconnectTimes));
        Assert.Equal(2, Server.ConnectionCount);
        Assert.Equal(0, session.Game.RequestInfoCount);
        // The first four states belong to the first login; those after it must be flagged as a
        // reconnect.
        Assert.True(session.States.Skip(4).All(s => s.IsReconnect));
    }

    [Fact]
    public async Task A_second_drop_within_the_second_of_a_reconnect_is_carried_out_once_that_second_has_passed()
    {
        var session = NewSession();
        await session.LoginAsync();
        Server.DropAll();
        await session.RunUntilAsync(() => Server.ConnectionCount == 2 && session.Game.State == NetStateValue.Login);

        Server.DropAll();
        // Real time passes here but the scripted clock stands still, so for the session the second
        // since its reconnect is not over and no third connection may appear. Advance(2) then lets
        // it through.
        await session.RunForAsync(TimeSpan.FromMilliseconds(150));
        Assert.Equal(2, Server.ConnectionCount);
        session.Advance(2);
        await session.RunUntilAsync(() => Server.ConnectionCount == 3 && session.Game.State == NetStateValue.Login);

        Assert.Empty(session.ReLogins);
    }

    [Fact]
    public async Task A_silent_server_times_the_heartbeat_out_spends_the_reconnect_budget_and_asks_for_a_new_login()
    {
        var session = NewSession(new SampleNetworkSetting(GameServer.Host, Server.Port) { MaxAutoReconnectTimes = 1, MaxReconnectTimes = 2 });
        await session.LoginAsync();
        // Silenced only after the login, so the session starts healthy. The server still accepts
        // connections, but no known message gets a reply, so each new attempt stalls.
        foreach (var name in SampleProtocol.Ids.Keys) Server.Silent[name] = true;

        await DriveUntilReLoginAsync(session);

        Assert.Equal([ReLoginReason.ExceedReConnectTimes], session.ReLogins);
        Assert.Equal(NetStateValue.WaitingConfirm, session.Game.State);
        Assert.Equal([RetryType.ManualReConnect], session.Retries.Select(r => r.Type));
        // The login's own connection and three later attempts, under a reconnect limit of 2.
        Assert.Equal(4, Server.ConnectionCount);
        // Unanswered requests may leave a record behind, so the bound is tied to the heartbeats
        // sent: with 5 heartbeats, at most 6 records may remain.
        var heartbeats = Server.Received.Count(f => f.Name == SampleProtocol.HeartBeatRequest);
        Assert.True(session.Game.RequestInfoCount <= 1 + heartbeats, "kept callbacks: " + session.Game.RequestInfoCount);
        await session.RunForAsync(TimeSpan.FromMilliseconds(50));
        Assert.False(session.Game.NetHelper.IsGameNetConnected());
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(false, false)]
    public async Task A_refused_port_or_a_handshake_that_never_completes_times_out_even_without_listed_time_outs(bool refused, bool listed)
    {
        // An open port accepts the connection but never answers the authentication, so the session
        // cannot get to Authed. With a refused port this setting has no effect.
        Server.Silent[SampleProtocol.AuthRequest] = true;
        var port = refused ? FreePort() : Server.Port;
        // Without listed values the dictionary is empty, and the session must still give up on its
        // own.
        var timeOuts = listed ? new Dictionary<NetStateValue, float> { [NetStateValue.Connecting] = 3, [NetStateValue.Connected] = 3 } : new();
        var session = NewSession(new SampleNetworkSetting(GameServer.Host, port)
        {
            TimeOut = timeOuts, MaxAutoReconnectTimes = 0, MaxReconnectTimes = 1,
        });
        session.Game.ConnectServer();

        await DriveUntilReLoginAsync(session);

        Assert.Equal([ReLoginReason.ExceedReConnectTimes], session.ReLogins);
        Assert.DoesNotContain(session.States, s => s.Value == NetStateValue.Authed);
        // A refused port never reaches the server. The open port sees the first connection and two
        // further attempts, under a reconnect limit of 1.
        Assert.Equal(refused ? 0 : 3, Server.ConnectionCount);
    }

    [Fact]
    public async Task Two_thousand_requests_in_flight_answered_out_of_order_each_reach_their_own_callback_once()
    {
        const int count = 2000;
        var session = NewSession();
        await session.LoginAsync();
        // Replies are kept back until ReleaseHeldAsync, so all 2000 requests are open at the same
        // time.
        Server.HoldReplies = true;
        var answers = new int[count];
        for (var i = 0; i < count; i++)
        {
            // A for loop has a single variable that its lambdas share; without this copy,
            // callbacks run after the loop would compare with 2000.
            var index = i;
            // The payload carries the index as four bytes. The callback adds 1 to the slot named
            // by the reply if that is its own index, and 100 if not. A final 1 therefore rules out
            // a lost reply (0), a repeated one (2) and a crossed one (100 or more).
            session.Game.SendMessage(new EchoRequest { Code = 0, Payload = ByteString.CopyFrom(BitConverter.GetBytes(i)) },
                m => answers[BitConverter.ToInt32(((EchoResponse)m).Payload.Span)] += index == BitConverter.ToInt32(((EchoResponse)m).Payload.Span) ? 1 : 100,
                null, null);
        }

        await session.RunUntilAsync(() => Server.Received.Count(f => f.Name == SampleProtocol.EchoRequest) == count);
        // The fixed seed repeats the same random numbers on each run.
        await Server.ReleaseHeldAsync(new Random(5));
        await session.RunUntilAsync(() => !session.Game.HasPendingRequests);

        Assert.All(answers, a => Assert.Equal(1, a));
        Assert.Equal(0, session.Game.RequestInfoCount);
    }

    [Fact]
    public async Task Requests_made_before_the_connection_wait_without_holding_pooled_streams_and_go_out_after_the_login()
    {
        var session = NewSession();
        var lent = NetBinaryStreamPool.LentCount;
        string? echoed = null;
        session.Game.SendMessage(new EchoRequest { Text = "early" }, m => echoed = ((EchoResponse)m).Text, null, null);
        // An unchanged count shows that the waiting request has not borrowed a stream from the
        // pool.
        Assert.Equal(lent, NetBinaryStreamPool.LentCount);

        await session.LoginAsync();
        await session.RunUntilAsync(() => echoed is not null);

        Assert.Equal("early", echoed);
    }

    /// <summary>Moves the clock a few seconds per frame batch, answering every retry question, until the session asks for a new login.</summary>
    private static async Task DriveUntilReLoginAsync(SessionProbe session)
    {
        // Index of the next unanswered retry question. The list only grows, so this keeps each
        // question from being confirmed twice.
        var answered = 0;
        // Each step moves the clock 4 s, more than the 3 s time-outs listed above. The cap of 60
        // steps, 240 scripted seconds, stops a session that never gives up, and the check after
        // the loop turns that into a failure.
        for (var step = 0; step < 60 && session.ReLogins.Count == 0; step++)
        {
            session.Advance(4);
            await session.RunForAsync(TimeSpan.FromMilliseconds(30));
            while (answered < session.Retries.Count) session.Retries[answered++].Retry();
        }

        Assert.NotEmpty(session.ReLogins);
    }

    private static int FreePort()
    {
        using var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        // Port 0 lets the system pick a free port. The socket never listens and is closed on
        // return, so a connection to that port is expected to be refused.
        socket.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        return ((IPEndPoint)socket.LocalEndPoint!).Port;
    }
}
