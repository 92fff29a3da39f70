using System.Net;
using System.Net.Sockets;
using BenchmarkDotNet.Attributes;
using Microsoft.Extensions.DependencyInjection;
using Platform.Tasks;
using QZEngine.Runtime.Meta;
using QZEngine.Runtime.Net;
using QZEngine.Runtime.Services;
using QZEngine.Runtime.Utils;
using QZGame.Net;
using QZGame.Net.Protocol;
using QZTools.LocalBackend.GameServer;

namespace QZBench.Net;

/// <summary>
/// Request and response round trips on loopback through the whole session (<see cref="GameNet.SendMessage"/>,
/// request connection, sample codec, registry, TCP transport; responses delivered by <see cref="GameNet.Update"/>
/// on the benchmark thread) with 64 requests in flight, beside a minimal socket loop that keeps 64 of the same
/// request frames in flight and counts the echoed frames by their prefixes. Both talk to the local game server
/// (in this process, recording nothing) on the echo path. One operation is one round trip of an empty-body echo
/// request; the allocation column counts every thread of the process, the server's included.
/// <see cref="GameNetSessionReusingResponses"/> is the same session with the echo responses decoded into objects of a
/// pooled provider, which the callback returns when done (how game code keeps a hot message type allocation-free).
/// Its empty allocation column, which counts the server's threads too, shows that the server's echo path allocates
/// nothing: what <see cref="GameNetSession"/> allocates per round trip is the client's decoded response object.
/// </summary>
[MemoryDiagnoser]
public class SessionRoundTripBenchmarks
{
    private const int InFlight = 64;
    private const int RoundTrips = InFlight * 512;

    private readonly EchoRequest[] _requests = new EchoRequest[InFlight];
    private readonly byte[] _receive = new byte[1 << 16];
    private GameServer _server = null!;
    private GameNet _game = null!;
    private Action<NetMessage> _onEcho = null!;
    private Action<NetMessage> _onEchoReturning = null!;
    private PooledNetMessageProvider<EchoResponse> _responses = null!;
    private DefaultNetMessageProvider<EchoResponse> _newResponses = null!;
    private Socket _reference = null!;
    private byte[] _frames = null!;
    private int _frameSize;
    private int _answered;
    private int _sent;

    [GlobalSetup]
    public void Setup()
    {
        _server = GameServer.Start();
        _server.RecordFrames = false;
        EngineLog.LogLevel = LogLevel.Error + 1;
        QZServices.SetUpBaseService(new Setting());
        _game = new GameNet(new SampleNetworkSetting(GameServer.Host, _server.Port) { HeartBeatInterval = 3600 });
        _game.ConnectServer();
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (_game.State != NetStateValue.Login)
        {
            if (DateTime.UtcNow > deadline) throw new InvalidOperationException("no login: " + _game.State);
            _game.Update(0);
        }

        for (var i = 0; i < InFlight; i++) _requests[i] = new EchoRequest();
        _onEcho = OnEcho;
        _onEchoReturning = OnEchoReturning;
        _responses = new PooledNetMessageProvider<EchoResponse>();
        _newResponses = new DefaultNetMessageProvider<EchoResponse>();

        var one = new NetBinaryStream(true);
        new SampleNetMessageSerializer().SerializeWithName(one, 1, new EchoRequest());
        _frameSize = one.Count;
        _frames = new byte[_frameSize * InFlight];
        for (var i = 0; i < InFlight; i++) one.Buffer.AsSpan(0, _frameSize).CopyTo(_frames.AsSpan(i * _frameSize));
        _reference = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
        _reference.Connect(new IPEndPoint(IPAddress.Loopback, _server.Port));
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _game.NetHelper.Release();
        _reference.Dispose();
        TaskReads.WaitOnPool(Task.Run(async () => await _server.DisposeAsync()));
        QZServices.Dispose();
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = RoundTrips)]
    public async Task MinimalSocketLoop()
    {
        await SendFramesAsync(InFlight).ConfigureAwait(false);
        var sent = InFlight;
        var answered = 0;
        // Every echo frame has one size (the response name is one byte longer than the request's), so the
        // frames follow from the byte count.
        var replySize = _frameSize + 1;
        long bytes = 0;
        while (answered < RoundTrips)
        {
            var read = await _reference.ReceiveAsync(_receive.AsMemory(), SocketFlags.None).ConfigureAwait(false);
            if (read == 0) throw new InvalidOperationException("the server closed");
            bytes += read;
            var frames = (int)(bytes / replySize) - answered;
            answered += frames;
            var more = System.Math.Min(frames, RoundTrips - sent);
            if (more > 0)
            {
                await SendFramesAsync(more).ConfigureAwait(false);
                sent += more;
            }
        }
    }

    [Benchmark(OperationsPerInvoke = RoundTrips)]
    public void GameNetSession()
    {
        _answered = 0;
        _sent = InFlight;
        for (var i = 0; i < InFlight; i++) _game.SendMessage(_requests[i], _onEcho, null, null);
        // The benchmark thread is the main thread and does nothing else: it pumps without yielding.
        while (_answered < RoundTrips) _game.Update(0);
    }

    [Benchmark(OperationsPerInvoke = RoundTrips)]
    public void GameNetSessionReusingResponses()
    {
        NetMessageProviderCache.RegisterProvider(_responses);
        try
        {
            _answered = 0;
            _sent = InFlight;
            for (var i = 0; i < InFlight; i++) _game.SendMessage(_requests[i], _onEchoReturning, null, null);
            while (_answered < RoundTrips) _game.Update(0);
        }
        finally
        {
            NetMessageProviderCache.RegisterProvider(_newResponses);
        }
    }

    private void OnEchoReturning(NetMessage response)
    {
        _answered++;
        var request = response.NetRequest!;
        _responses.Return((EchoResponse)response);
        if (_sent >= RoundTrips) return;
        _sent++;
        _game.SendMessage(request, _onEchoReturning, null, null);
    }

    private void OnEcho(NetMessage response)
    {
        _answered++;
        if (_sent >= RoundTrips) return;
        _sent++;
        _game.SendMessage(response.NetRequest!, _onEcho, null, null);
    }

    private async Task SendFramesAsync(int count)
    {
        var memory = _frames.AsMemory(0, count * _frameSize);
        while (!memory.IsEmpty) memory = memory[await _reference.SendAsync(memory, SocketFlags.None).ConfigureAwait(false)..];
    }

    private sealed class Setting : IServicesConfigureSetting
    {
        public void Config(IServiceCollection collection)
        {
            collection.AddLogServices().AddKeyedLoggers();
            collection.AddSingleton<ITimeService>(new CSTimeServices());
            collection.AddNetServices();
        }

        public void AfterConfig(IServiceCollection collection, IKeyedServiceProvider provider)
        {
        }
    }
}
