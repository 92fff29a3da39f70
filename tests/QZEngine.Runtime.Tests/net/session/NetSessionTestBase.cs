using QZEngine.Runtime.Net;
using QZEngine.Runtime.Services;
using QZEngine.Runtime.Tests.Services;
using QZGame.Net;
using QZTools.LocalBackend.GameServer;

namespace QZEngine.Runtime.Tests.Networking.Session;

/// <summary>
/// A base root with the network services, the real keyed loggers and a scripted device clock, over a reset
/// request-record pool; the local game server is reset for each test, and every pooled stream is back at the end.
/// </summary>
public abstract class NetSessionTestBase : RuntimeServicesBase, IAsyncLifetime
{
    private readonly List<SessionProbe> _probes = new();
    private int _lentBefore;

    protected NetSessionTestBase(GameServerFixture fixture)
        : base(static c => c.AddNetServices())
    {
        NetRequest.ResetForTests();
        Server = fixture.Server;
        Server.Reset();
    }

    protected GameServer Server { get; }

    public Task InitializeAsync()
    {
        _lentBefore = NetBinaryStreamPool.LentCount;
        return Task.CompletedTask;
    }

    public async Task DisposeAsync()
    {
        foreach (var probe in _probes) probe.Dispose();
        QZServices.GetRequired<INetConnections>().Release();
        Assert.True(await GameServer.WaitForAsync(() => NetBinaryStreamPool.LentCount == _lentBefore, TimeSpan.FromSeconds(5)),
            "pooled streams lent: " + (NetBinaryStreamPool.LentCount - _lentBefore));
    }

    public override void Dispose()
    {
        base.Dispose();
        NetRequest.ResetForTests();
    }

    internal SessionProbe NewSession(SampleNetworkSetting? setting = null)
    {
        var probe = new SessionProbe(Clock, setting ?? Settings());
        _probes.Add(probe);
        return probe;
    }

    /// <summary>The sample settings pointed at the local game server (or at <paramref name="port"/>).</summary>
    internal SampleNetworkSetting Settings(int? port = null) => new(GameServer.Host, port ?? Server.Port);
}
