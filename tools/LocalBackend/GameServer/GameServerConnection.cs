/*
 * Runs the server's end of one client socket. Start launches RunAsync, which receives bytes, cuts
 * them into length-prefixed frames and hands each one to TryFastEcho or, failing that, to
 * HandleAsync. Their replies gather in _out and leave in one write per receive, or go straight to
 * WriteAsync, or wait in _held until ReleaseHeldAsync. Session decides how replies are numbered,
 * so BuiltIn must change it before NextPacketId is asked. The loop and failed writes both end in
 * Close, which takes effect once.
 */
using System.Buffers.Binary;
using System.Net.Sockets;
using System.Text;

namespace QZTools.LocalBackend.GameServer;

/// <summary>One accepted client connection: reassembles frames by their prefix, answers them in order, writes under one lock.</summary>
internal sealed class GameServerConnection
{
    private const int ReadSize = 64 * 1024;

    private readonly GameServer _server;
    private readonly Socket _socket;
    /// <summary>
    /// Held for all pieces of one write, so a split frame cannot be interleaved with a concurrent
    /// write from ReleaseHeldAsync.
    /// </summary>
    private readonly SemaphoreSlim _writeLock = new(1, 1);
    private static readonly byte[] s_echoRequest = Encoding.UTF8.GetBytes(SampleProtocol.EchoRequest);
    private static readonly byte[] s_echoResponse = Encoding.UTF8.GetBytes(SampleProtocol.EchoResponse);

    /// <summary>
    /// Entries carry no packet id, because one is drawn only on release. The list is its own lock
    /// object.
    /// </summary>
    private readonly List<(int RequestId, string Name, uint Id, byte[] Body)> _held = new();
    /// <summary>
    /// Replies gathered from one receive. Only the receive loop and the methods it awaits touch it,
    /// so it needs no lock.
    /// </summary>
    private byte[] _out = new byte[ReadSize];
    private int _outLength;
    private int _closed;

    public GameServerConnection(GameServer server, Socket socket, int number)
    {
        _server = server;
        _socket = socket;
        Number = number;
    }

    public int Number { get; }

    /// <summary>
    /// Null until BuiltIn accepts an auth request. Connections that present the same token get the
    /// same object, and with it the same numbering.
    /// </summary>
    public GameSession? Session { get; private set; }

    public void Start() => _ = RunAsync();

    /// <summary>Writes the held replies in one write, in the order <paramref name="shuffle"/> gives (kept when none), numbered as they go.</summary>
    public async Task ReleaseHeldAsync(Random? shuffle)
    {
        (int RequestId, string Name, uint Id, byte[] Body)[] held;
        // The list is copied and cleared in one step, so a reply held meanwhile waits for the next
        // release, and the write can be awaited outside the lock.
        lock (_held)
        {
            held = _held.ToArray();
            _held.Clear();
        }

        if (held.Length == 0) return;
        shuffle?.Shuffle(held);
        var bytes = new List<byte>();
        foreach (var (requestId, name, id, body) in held)
        {
            // Drawn after the shuffle, so packet ids still rise on the wire while request ids do
            // not. With last packet id 20, requests 7, 8, 9 shuffled to 9, 7, 8 go out as packets
            // 21, 22, 23.
            var packetId = Session is { LoggedIn: true } session ? session.NextPacketId() : 0;
            bytes.AddRange(GameWire.Frame(requestId, packetId, _server.NameMode, name, id, body));
        }

        await WriteAsync(bytes.ToArray()).ConfigureAwait(false);
    }

    public void Close()
    {
        // A failed write and the end of the loop can both get here; the exchange lets just the
        // first caller through.
        if (Interlocked.Exchange(ref _closed, 1) != 0) return;
        try
        {
            _socket.Shutdown(SocketShutdown.Both);
        }
        catch (SocketException)
        {
            // Already reset by the peer.
        }
        catch (ObjectDisposedException)
        {
            // Already closed.
        }

        _socket.Dispose();
        _server.Forget(this);
    }

    public Task WriteAsync(byte[] bytes) => WriteAsync(bytes.AsMemory());

    public async Task WriteAsync(ReadOnlyMemory<byte> bytes)
    {
        if (bytes.Length == 0 || Volatile.Read(ref _closed) != 0) return;
        // Waiting stays outside the try: if it is cancelled, the finally must not release a lock
        // that was never taken. The cancellation then reaches the caller.
        await _writeLock.WaitAsync(_server.Stopping).ConfigureAwait(false);
        try
        {
            var split = _server.SplitWrites;
            // Without a split the piece is the whole buffer and the loop runs once. A split of 3
            // cuts 10 bytes into 3, 3, 3 and 1.
            var piece = split > 0 ? split : bytes.Length;
            for (var at = 0; at < bytes.Length; at += piece)
            {
                var memory = bytes.Slice(at, System.Math.Min(piece, bytes.Length - at));
                // A send may accept fewer bytes than offered, so the rest is offered again.
                while (!memory.IsEmpty)
                {
                    var sent = await _socket.SendAsync(memory, SocketFlags.None, _server.Stopping).ConfigureAwait(false);
                    memory = memory[sent..];
                }

                if (split > 0) await Task.Delay(1, _server.Stopping).ConfigureAwait(false);
            }
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException or OperationCanceledException)
        {
            // The failure is not rethrown; the receive loop notices it through _closed.
            Close();
        }
        finally
        {
            _writeLock.Release();
        }
    }

    private async Task RunAsync()
    {
        // Bytes from start up to end are received but not yet handled; frames and bytesIn count
        // over the whole connection.
        var pending = new byte[ReadSize];
        var start = 0;
        var end = 0;
        var frames = 0;
        long bytesIn = 0;
        try
        {
            while (Volatile.Read(ref _closed) == 0)
            {
                if (end == pending.Length)
                {
                    // Make room: move the partial frame to the front, or grow when it fills the whole buffer.
                    var kept = end - start;
                    // Grows when the kept bytes exceed half the buffer: of 65536 bytes, 40000 kept
                    // gives a buffer of 131072, while 10000 kept just move to the front. Either
                    // way free space remains, which the receive needs, since an empty target would
                    // return 0 and look like the peer's end.
                    var target = kept * 2 > pending.Length ? new byte[pending.Length * 2] : pending;
                    Buffer.BlockCopy(pending, start, target, 0, kept);
                    pending = target;
                    start = 0;
                    end = kept;
                }

                var read = await _socket.ReceiveAsync(pending.AsMemory(end), SocketFlags.None, _server.Stopping).ConfigureAwait(false);
                if (read == 0) break;
                bytesIn += read;
                var dropBytes = _server.DropAfterBytes;
                // Checked before parsing, so the read that reaches the limit goes unanswered. With
                // a limit of 100 and two reads of 60 bytes, the second ends the connection. Zero
                // turns the limit off.
                if (dropBytes > 0 && bytesIn >= dropBytes) break;
                if (_server.RawEcho)
                {
                    // Sent straight from the read buffer before the next read: no copy, no allocation per echo.
                    var echo = pending.AsMemory(end, read);
                    while (!echo.IsEmpty) echo = echo[await _socket.SendAsync(echo, SocketFlags.None, _server.Stopping).ConfigureAwait(false)..];
                    // end has not moved, so the next read overwrites the echoed bytes and no frame
                    // is parsed from them.
                    continue;
                }

                end += read;
                _outLength = 0;
                var drop = false;
                while (end - start >= GameWire.PrefixSize)
                {
                    var length = BinaryPrimitives.ReadInt32LittleEndian(pending.AsSpan(start));
                    if (length < 0) return;
                    var whole = GameWire.PrefixSize + length;
                    // An incomplete frame stays in the buffer for the next receive. A length of 10
                    // needs 14 bytes, prefix included.
                    if (end - start < whole) break;
                    // HandleAsync gets its own copy, since a recorded frame outlives the buffer's
                    // contents.
                    if (!TryFastEcho(pending.AsSpan(start, whole)))
                        await HandleAsync(pending.AsSpan(start, whole).ToArray()).ConfigureAwait(false);
                    start += whole;
                    frames++;
                    var dropFrames = _server.DropAfterFrames;
                    // Unlike the byte limit, this one lets the counted frames be answered first:
                    // with a limit of 3 and five frames in one read, three are handled, their
                    // gathered replies are flushed, and then the loop ends.
                    if (dropFrames > 0 && frames >= dropFrames)
                    {
                        drop = true;
                        break;
                    }
                }

                if (start == end) start = end = 0;
                if (_outLength > 0) await WriteAsync(_out.AsMemory(0, _outLength)).ConfigureAwait(false);
                _outLength = 0;
                if (drop) break;
            }
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException or OperationCanceledException)
        {
            // The connection ends; nothing to answer.
        }
        finally
        {
            Close();
        }
    }

    /// <summary>
    /// Answers an echo request straight into the output buffer when no knob asks for more than the built-in
    /// echo (no record, script, silence, hold or delay): the path of throughput runs, allocation-free.
    /// </summary>
    private bool TryFastEcho(ReadOnlySpan<byte> raw)
    {
        var server = _server;
        // Name mode is required because the request is recognised by its name bytes, and merging
        // because the answer goes only into _out.
        if (server.RecordFrames || !server.NameMode || server.HoldReplies || server.ReplyDelay > TimeSpan.Zero || !server.MergeReplies ||
            server.HasScripts || !server.Silent.IsEmpty) return false;
        var content = raw[GameWire.PrefixSize..];
        // Ten bytes are the request id (4), the packet id (4) and the name length (2). Shorter
        // content is left to HandleAsync, which ignores it.
        if (content.Length < 10) return false;
        int nameLength = BinaryPrimitives.ReadUInt16BigEndian(content[8..]);
        if (content.Length < 10 + nameLength || !content.Slice(10, nameLength).SequenceEqual(s_echoRequest)) return false;
        var requestId = BinaryPrimitives.ReadInt32BigEndian(content);
        var body = content[(10 + nameLength)..];
        var size = GameWire.PrefixSize + 10 + s_echoResponse.Length + body.Length;
        // Must come before the span is taken, as resizing replaces the array.
        if (_outLength + size > _out.Length) Array.Resize(ref _out, System.Math.Max(_out.Length * 2, _outLength + size));
        var frame = _out.AsSpan(_outLength, size);
        // The layout must stay equal to GameWire.Frame. The response name has 23 bytes, so a
        // 5-byte body makes a frame of 42 bytes with 38 in the prefix.
        BinaryPrimitives.WriteInt32LittleEndian(frame, size - GameWire.PrefixSize);
        BinaryPrimitives.WriteInt32BigEndian(frame[4..], requestId);
        BinaryPrimitives.WriteInt32BigEndian(frame[8..], NextPacketId(SampleProtocol.EchoRequest));
        BinaryPrimitives.WriteUInt16BigEndian(frame[12..], (ushort)s_echoResponse.Length);
        s_echoResponse.CopyTo(frame[14..]);
        body.CopyTo(frame[(14 + s_echoResponse.Length)..]);
        _outLength += size;
        return true;
    }

    private async Task HandleAsync(byte[] raw)
    {
        var nameMode = _server.NameMode;
        var content = raw.AsSpan(GameWire.PrefixSize);
        if (!GameWire.TryReadHeader(content, nameMode, out var requestId, out var packetId, out var name, out var messageId, out var bodyOffset))
            return;
        var body = content[bodyOffset..].ToArray();
        // Lets scripts, silence and the built-in answers work by name in id mode too. An id
        // missing from the table leaves the name null.
        name ??= SampleProtocol.NameOf(messageId);
        var frame = new GameServerFrame(Number, requestId, packetId, nameMode ? name : null, nameMode ? 0 : messageId, body, raw);
        if (_server.RecordFrames) _server.Record(frame);

        GameServerReply? reply;
        // A script wins over silence, and silence over BuiltIn. Either one also skips BuiltIn's
        // changes to the session.
        if (_server.TryScript(name, out var script)) reply = script(frame);
        else if (name is not null && _server.Silent.ContainsKey(name)) reply = null;
        else reply = BuiltIn(name, body);
        if (reply is null) return;

        // Awaited inside the receive loop, so later frames wait too and replies keep their order.
        if (_server.ReplyDelay > TimeSpan.Zero) await Task.Delay(_server.ReplyDelay, _server.Stopping).ConfigureAwait(false);
        var responseName = reply.Name ?? SampleProtocol.ResponseName(name ?? string.Empty);
        // Id 9 is answered as 10 through the response name; an unknown id such as 50 is sent back
        // as 50.
        var responseId = reply.MessageId ?? (SampleProtocol.Ids.TryGetValue(responseName, out var id) ? id : messageId);
        if (_server.HoldReplies)
        {
            lock (_held) _held.Add((reply.RequestId ?? requestId, responseName, responseId, reply.Body));
            return;
        }

        // With last packet id 5, a skip of 1 sends 7, and the next ordinary frame still gets 6.
        var responsePacket = reply.PacketIdSkip != 0 && Session is { LoggedIn: true } skipping
            ? skipping.LastPacketId + 1 + reply.PacketIdSkip
            : NextPacketId(name);
        var bytes = GameWire.Frame(reply.RequestId ?? requestId, responsePacket, nameMode, responseName, responseId, reply.Body);
        if (_server.MergeReplies && _server.ReplyDelay == TimeSpan.Zero) Append(bytes);
        else await WriteAsync(bytes).ConfigureAwait(false);

        if (name is null || !_server.PushAfter.TryGetValue(name, out var push) || push.Name is null) return;
        var pushId = SampleProtocol.Ids.TryGetValue(push.Name, out var known) ? known : 0u;
        // Numbered after the reply, so in a logged-in session a push behind login reply 1 carries
        // 2. It is reached only when a reply was sent and not held.
        var pushBytes = GameWire.Frame(push.RequestId ?? 0, NextPacketId(null), nameMode, push.Name, pushId, push.Body);
        if (_server.MergeReplies && _server.ReplyDelay == TimeSpan.Zero) Append(pushBytes);
        else await WriteAsync(pushBytes).ConfigureAwait(false);
    }

    /// <summary>The packet id of the next frame: 0 outside a logged-in session; a login or resume reply restarts the numbering.</summary>
    private int NextPacketId(string? requestName)
    {
        var session = Session;
        if (session is null) return 0;
        // Does not look at LoggedIn, so a refused login within a session also takes a number.
        if (requestName == SampleProtocol.LoginRequest) return session.NextPacketId();
        if (requestName == SampleProtocol.AuthRequest) return 0;
        return session.LoggedIn ? session.NextPacketId() : 0;
    }

    private void Append(byte[] bytes)
    {
        // The second operand covers a frame that doubling cannot fit: 60000 bytes used plus 100000
        // new need 160000, more than 131072.
        if (_outLength + bytes.Length > _out.Length) Array.Resize(ref _out, System.Math.Max(_out.Length * 2, _outLength + bytes.Length));
        bytes.CopyTo(_out, _outLength);
        _outLength += bytes.Length;
    }

    private GameServerReply? BuiltIn(string? name, byte[] body)
    {
        switch (name)
        {
            case SampleProtocol.AuthRequest:
            {
                var fields = ProtoFields.Read(body);
                var token = fields.Bytes.TryGetValue(SampleProtocol.AuthTokenField, out var t) ? Encoding.UTF8.GetString(t) : string.Empty;
                var code = _server.AuthCode;
                // A known token finds its earlier session, including its login state and
                // numbering, which lets a new connection resume it. A refused auth leaves Session
                // as it was.
                if (code == 0) Session = _server.Sessions.GetOrAdd(token, static key => new GameSession(key));
                return new GameServerReply
                {
                    Body = ProtoFields.Write((SampleProtocol.CodeField, code), (SampleProtocol.AuthSessionField, token)),
                };
            }
            case SampleProtocol.LoginRequest:
            {
                var code = _server.LoginCode;
                if (Session is { } session && code == 0)
                {
                    session.Restart(0);
                    session.LoggedIn = true;
                }

                return new GameServerReply
                {
                    Body = ProtoFields.Write((SampleProtocol.CodeField, code), (SampleProtocol.LoginPlayerIdField, 10001L)),
                };
            }
            case SampleProtocol.ReconnectRequest:
            {
                var fields = ProtoFields.Read(body);
                var last = fields.Varints.TryGetValue(SampleProtocol.ReconnectLastPacketIdField, out var l) ? (int)l : 0;
                var code = _server.ReconnectCode;
                if (Session is { } session && code == 0)
                {
                    // Runs before the reply is numbered: a client that reports 12 gets this reply
                    // as packet 13. A missing field counts as 0.
                    session.Restart(last);
                    session.LoggedIn = true;
                }

                return new GameServerReply { Body = ProtoFields.Write((SampleProtocol.CodeField, code)) };
            }
            case SampleProtocol.HeartBeatRequest:
                if (_server.StopHeartbeats) return null;
                return new GameServerReply
                {
                    Body = ProtoFields.Write((SampleProtocol.HeartBeatServerTimeField, DateTimeOffset.UtcNow.ToUnixTimeMilliseconds())),
                };
            default:
                return new GameServerReply { Body = body };
        }
    }
}
