using QZTools.LocalBackend.GameServer;

namespace QZEngine.Runtime.Tests.Networking;

/// <summary>The local game server on 127.0.0.1 (free port), shared by a test class and reset before each test.</summary>
public sealed class GameServerFixture : IAsyncLifetime
{
    public GameServer Server { get; private set; } = null!;

    public Task InitializeAsync()
    {
        Server = GameServer.Start();
        return Task.CompletedTask;
    }

    public async Task DisposeAsync() => await Server.DisposeAsync();
}
