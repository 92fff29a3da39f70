using System.Buffers.Binary;
using System.Net;
using System.Net.Sockets;
using BenchmarkDotNet.Attributes;
using Platform.Tasks;
using QZEngine.Runtime.Net;
using QZTools.LocalBackend.GameServer;

namespace QZBench.Net;

/// <summary>
/// Framed echo on loopback through the game-server transport (registry, TCP connection, default framing,
/// pooled streams; events delivered by <see cref="NetConnections.Update"/> on the benchmark thread), beside a
/// minimal socket loop that sends the same bytes and counts the echoed frames by their prefixes. Both talk to
/// the local game server in raw-echo mode. One operation is one 64-byte message (68 bytes with the prefix);
/// messages leave in flushes of 64, all flushes of an invocation in flight at once.
/// </summary>
[MemoryDiagnoser]
public class FramedEchoBenchmarks
{
    private const int MessageSize = 64;
    private const int FrameSize = MessageSize + 4;
    private const int MessagesPerFlush = 64;
    private const int Flushes = 256;
    private const int Messages = MessagesPerFlush * Flushes;

    private readonly byte[] _flush = new byte[FrameSize * MessagesPerFlush];
    private readonly byte[] _receive = new byte[1 << 20];
    private GameServer _server = null!;
    private NetConnections _registry = null!;
    private Socket _reference = null!;
    private int _id;
    private int _received;
    private bool _connected;

    [GlobalSetup]
    public void Setup()
    {
        for (var i = 0; i < MessagesPerFlush; i++)
        {
            BinaryPrimitives.WriteInt32LittleEndian(_flush.AsSpan(i * FrameSize), MessageSize);
            _flush.AsSpan(i * FrameSize + 4, MessageSize).Fill((byte)i);
        }

        _server = GameServer.Start();
        _server.RawEcho = true;
        _registry = new NetConnections();
        _id = _registry.NewConnect(GameServer.Host, _server.Port, null, OnMessage, static (_, _) => { }, static (_, _) => { }, OnConnect, null);
        _registry.OpenConnect(_id);
        while (!_connected) _registry.Update(0);

        _reference = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
        _reference.Connect(new IPEndPoint(IPAddress.Loopback, _server.Port));
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _registry.Release();
        _reference.Dispose();
        TaskReads.WaitOnPool(Task.Run(async () => await _server.DisposeAsync()));
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Messages)]
    public async Task MinimalSocketLoop()
    {
        var receiving = ReceiveReferenceAsync();
        for (var f = 0; f < Flushes; f++)
        {
            var memory = _flush.AsMemory();
            while (!memory.IsEmpty) memory = memory[await _reference.SendAsync(memory, SocketFlags.None).ConfigureAwait(false)..];
        }

        await receiving.ConfigureAwait(false);
    }

    [Benchmark(OperationsPerInvoke = Messages)]
    public void TransportWithRegistry()
    {
        _received = 0;
        for (var f = 0; f < Flushes; f++)
        {
            var stream = NetBinaryStreamPool.Get(NetBinaryStreamPool.NetStreamSize, true);
            stream.Write(_flush);
            _registry.SendMessage(_id, stream);
        }

        var spin = new SpinWait();
        while (_received < Messages)
        {
            _registry.Update(0);
            spin.SpinOnce(-1);
        }
    }

    /// <summary>Reads until every echoed byte is back; the frames are all of one size, so their count follows from the bytes.</summary>
    private async Task ReceiveReferenceAsync()
    {
        long bytes = 0;
        while (bytes < (long)Messages * FrameSize)
        {
            var read = await _reference.ReceiveAsync(_receive.AsMemory(), SocketFlags.None).ConfigureAwait(false);
            if (read == 0) throw new InvalidOperationException("the echo closed");
            bytes += read;
        }
    }

    private void OnConnect(int id) => _connected = true;

    private void OnMessage(int id, NetBinaryStream batch)
    {
        var frames = 0;
        while (batch.Count >= 4)
        {
            var length = NetBinaryStream.ToInt(batch.Buffer, batch.ReadPosition, true);
            batch.MoveReadPosition(4 + length);
            frames++;
        }

        batch.Recycle();
        _received += frames;
    }
}
