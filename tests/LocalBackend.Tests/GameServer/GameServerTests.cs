/*
 * Starts a server for each test and speaks to it over plain sockets: Request builds a frame,
 * SendAsync writes it, and ReadFramesAsync cuts the returned byte stream back into frames to be
 * compared. Knobs such as NameMode, DropAfterFrames and Script are set on _server before the
 * traffic they affect. The session tests rely on a fixed opening order, auth and then login or
 * reconnect, because the packet ids they expect are counted from there.
 */
using System.Buffers.Binary;
using System.Net;
using System.Net.Sockets;
using QZTools.LocalBackend.GameServer;

namespace LocalBackend.Tests.GameServer;

/// <summary>The game server as a raw TCP peer sees it: framing, session packet ids and the fault knobs.</summary>
public sealed class GameServerTests : IAsyncLifetime
{
    /// <summary>
    /// The full name is required: inside this namespace the bare word GameServer means the
    /// namespace, not the class.
    /// </summary>
    private QZTools.LocalBackend.GameServer.GameServer _server = null!;

    public Task InitializeAsync()
    {
        _server = QZTools.LocalBackend.GameServer.GameServer.Start();
        return Task.CompletedTask;
    }

    public async Task DisposeAsync() => await _server.DisposeAsync();

    [Fact]
    public async Task A_session_numbers_its_frames_from_the_login_and_a_resume_continues_after_the_client_s_last_id()
    {
        // The block closes the first socket before the second connects, so the resume happens on a
        // new connection after the old one has gone.
        using (var first = await ConnectAsync())
        {
            await SendAsync(first, Request(1, SampleProtocol.AuthRequest, ProtoFields.Write((1, "token-a"))));
            await SendAsync(first, Request(2, SampleProtocol.LoginRequest, []));
            await SendAsync(first, Request(3, SampleProtocol.EchoRequest, ProtoFields.Write((3, "x"))));
            var replies = await ReadFramesAsync(first, 3);
            // The auth reply carries packet id 0 and the count starts with the login reply at 1,
            // so the echo gets 2.
            Assert.Equal([(1, 0, SampleProtocol.AuthResponse), (2, 1, SampleProtocol.LoginResponse), (3, 2, SampleProtocol.EchoResponse)],
                replies.Select(r => (r.RequestId, r.PacketId, r.Name)));
            Assert.Equal(ProtoFields.Write((3, "x")), replies[2].Body);
        }

        using var second = await ConnectAsync();
        await SendAsync(second, Request(4, SampleProtocol.AuthRequest, ProtoFields.Write((1, "token-a"))));
        // Field 2 tells the server that the last packet id seen was 2. The reconnect reply
        // therefore gets 3 and the heartbeat reply 4.
        await SendAsync(second, Request(5, SampleProtocol.ReconnectRequest, ProtoFields.Write((2, 2))));
        await SendAsync(second, Request(6, SampleProtocol.HeartBeatRequest, []));
        var resumed = await ReadFramesAsync(second, 3);

        Assert.Equal([(4, 0), (5, 3), (6, 4)], resumed.Select(r => (r.RequestId, r.PacketId)));
        // Connections are counted in total, since the first one is already closed here.
        Assert.Equal(2, _server.ConnectionCount);
    }

    [Fact]
    public async Task Silent_heartbeats_scripts_and_pushes_follow_their_knobs()
    {
        _server.StopHeartbeats = true;
        // The script replaces the normal echo reply. Request 4 is answered as 104, and the skip of
        // 1 moves its packet id from the expected 2 to 3, which imitates a gap.
        _server.Script(SampleProtocol.EchoRequest, f => new GameServerReply { RequestId = f.RequestId + 100, PacketIdSkip = 1, Body = [8, 5] });
        using var client = await ConnectAsync();
        await SendAsync(client, Request(1, SampleProtocol.AuthRequest, ProtoFields.Write((1, "t"))));
        await SendAsync(client, Request(2, SampleProtocol.LoginRequest, []));
        await SendAsync(client, Request(3, SampleProtocol.HeartBeatRequest, []));
        await SendAsync(client, Request(4, SampleProtocol.EchoRequest, []));
        // Three replies to four requests, because the heartbeat stays unanswered.
        var replies = await ReadFramesAsync(client, 3);
        await _server.PushAsync(SampleProtocol.PushNotice, ProtoFields.Write((2, "hello")));
        var push = Assert.Single(await ReadFramesAsync(client, 1));

        Assert.Equal([(1, 0), (2, 1), (104, 3)], replies.Select(r => (r.RequestId, r.PacketId)));
        // A push answers no request, so its request id is 0. It carries packet id 2, so the id
        // skipped by the script did not push the numbering beyond 3.
        Assert.Equal((0, 2, SampleProtocol.PushNotice), (push.RequestId, push.PacketId, push.Name));
        // The silent heartbeat is still recorded as received.
        Assert.Equal(4, _server.Received.Count);
    }

    [Fact]
    public async Task A_refusing_server_stops_listening_and_comes_back_on_the_same_port()
    {
        var port = _server.Port;
        _server.RefuseConnections = true;
        // The Dispose runs only if the connection succeeds against expectation, so that such a
        // failure leaks no socket.
        await Assert.ThrowsAsync<SocketException>(async () => (await ConnectAsync()).Dispose());

        _server.RefuseConnections = false;
        using var client = await ConnectAsync();
        // ConnectAsync reads the port from the server, so it would follow a change; the comparison
        // with the port saved earlier is what proves it stayed the same.
        Assert.Equal(port, ((IPEndPoint)client.RemoteEndPoint!).Port);
    }

    [Fact]
    public async Task Id_mode_frames_answer_with_the_next_id_and_a_drop_after_n_frames_closes_the_connection()
    {
        // Without name mode a frame carries a numeric message id in place of a name, so the reader
        // below must be told the same mode or it would misread the header.
        _server.NameMode = false;
        _server.DropAfterFrames = 1;
        using var client = await ConnectAsync();
        await SendAsync(client, GameWire.Frame(9, 0, false, null, SampleProtocol.Ids[SampleProtocol.EchoRequest], [1, 2]));

        var frame = (await ReadFramesAsync(client, 1, nameMode: false))[0];
        Assert.Equal((9, SampleProtocol.Ids[SampleProtocol.EchoResponse]), (frame.RequestId, frame.MessageId));
        // A receive of 0 bytes means the peer closed the connection, here after the one frame
        // allowed.
        Assert.Equal(0, await client.ReceiveAsync(new byte[16]));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task Echo_replies_are_the_same_bytes_whether_frames_are_recorded_or_not(bool record)
    {
        _server.RecordFrames = record;
        using var client = await ConnectAsync();
        await SendAsync(client, Request(1, SampleProtocol.AuthRequest, ProtoFields.Write((1, "t"))));
        await SendAsync(client, Request(2, SampleProtocol.LoginRequest, []));
        // At over 70,000 bytes the frame need not arrive in a single receive, so this also tests
        // reassembly on both sides.
        var body = ProtoFields.Write((3, new string('e', 70_000)));
        // Two frames in one send: the server has to find where the large one ends and the small
        // one begins.
        await SendAsync(client, [.. Request(3, SampleProtocol.EchoRequest, body), .. Request(4, SampleProtocol.EchoRequest, [])]);

        var replies = await ReadFramesAsync(client, 4);

        // Compares the complete frame, length and header included. After auth at 0 and login at 1,
        // the echoes carry 2 and 3.
        Assert.Equal(GameWire.Frame(3, 2, true, SampleProtocol.EchoResponse, 0, body), replies[2].Raw);
        Assert.Equal(GameWire.Frame(4, 3, true, SampleProtocol.EchoResponse, 0, []), replies[3].Raw);
        Assert.Equal(record ? 4 : 0, _server.Received.Count);
    }

    private async Task<Socket> ConnectAsync()
    {
        var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
        try
        {
            await socket.ConnectAsync(IPAddress.Loopback, _server.Port);
        }
        catch
        {
            // A failed connect returns nothing to the caller, so the socket must be released here
            // before the error goes on.
            socket.Dispose();
            throw;
        }

        return socket;
    }

    /// <summary>
    /// Always a name-mode frame: the packet id and the numeric message id are sent as 0.
    /// </summary>
    private static byte[] Request(int requestId, string name, byte[] body) => GameWire.Frame(requestId, 0, true, name, 0, body);

    private static async Task SendAsync(Socket socket, byte[] bytes) => await socket.SendAsync(bytes);

    /// <summary>
    /// Reads exactly count frames. Each is a 4-byte little-endian length followed by that many
    /// bytes, the length not counting itself. Extra frames stay in the socket for the next call.
    /// </summary>
    private static async Task<List<GameServerFrame>> ReadFramesAsync(Socket socket, int count, bool nameMode = true)
    {
        var frames = new List<GameServerFrame>();
        // One limit for the whole call, not for each frame, so a missing reply ends in a
        // cancellation instead of a hang.
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(10));
        var head = new byte[4];
        while (frames.Count < count)
        {
            await ReadExactlyAsync(socket, head, timeout.Token);
            var content = new byte[BinaryPrimitives.ReadInt32LittleEndian(head)];
            await ReadExactlyAsync(socket, content, timeout.Token);
            Assert.True(GameWire.TryReadHeader(content, nameMode, out var requestId, out var packetId, out var name, out var id, out var bodyAt));
            frames.Add(new GameServerFrame(0, requestId, packetId, name, id, content[bodyAt..], [.. head, .. content]));
        }

        return frames;
    }

    /// <summary>
    /// One receive may return only part of what was asked, so this repeats until the buffer is
    /// full. An empty buffer returns at once.
    /// </summary>
    private static async Task ReadExactlyAsync(Socket socket, byte[] buffer, CancellationToken cancellation)
    {
        var at = 0;
        while (at < buffer.Length)
        {
            var read = await socket.ReceiveAsync(buffer.AsMemory(at), SocketFlags.None, cancellation);
            // Zero means the peer has closed; without this check the loop would spin forever.
            if (read == 0) throw new EndOfStreamException();
            at += read;
        }
    }
}
