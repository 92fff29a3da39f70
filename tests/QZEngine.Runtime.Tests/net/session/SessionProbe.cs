using System.Diagnostics;
using QZEngine.Runtime.Net;
using QZEngine.Runtime.Tests.TestSupport;
using QZGame.Net;

namespace QZEngine.Runtime.Tests.Networking.Session;

/// <summary>A real session over the sample settings, with every callback of the game journaled and a frame driver.</summary>
internal sealed class SessionProbe : IDisposable
{
    private static readonly TimeSpan s_deadline = TimeSpan.FromSeconds(15);
    private readonly ScriptedTimeService _clock;

    public SessionProbe(ScriptedTimeService clock, SampleNetworkSetting setting)
    {
        _clock = clock;
        Setting = setting;
        setting.StateChanged += (value, isReconnect) => States.Add((value, isReconnect));
        setting.ReLoginNeeded += reason => ReLogins.Add(reason);
        setting.RetryConfirmed += (retry, type) => Retries.Add((retry, type));
        setting.Pushed += message => Pushes.Add(message);
        setting.LoadingVisibilityChanged += visible => Loading.Add(visible);
        Game = new GameNet(setting);
    }

    public SampleNetworkSetting Setting { get; }

    public GameNet Game { get; }

    public List<(NetStateValue Value, bool IsReconnect)> States { get; } = new();

    public List<ReLoginReason> ReLogins { get; } = new();

    public List<(Action Retry, RetryType Type)> Retries { get; } = new();

    public List<NetMessage> Pushes { get; } = new();

    public List<bool> Loading { get; } = new();

    /// <summary>Runs frames (real sockets, scripted clock) until <paramref name="condition"/> holds; fails after 15 s.</summary>
    public async Task RunUntilAsync(Func<bool> condition)
    {
        var clock = Stopwatch.StartNew();
        while (true)
        {
            Game.Update(1f / 60);
            if (condition()) return;
            if (clock.Elapsed > s_deadline)
                throw new TimeoutException("State " + Game.State + "; states so far: " + string.Join(", ", States.Select(s => s.Value)));
            await Task.Delay(1);
        }
    }

    /// <summary>Frames for a short real time, for checks that something does not happen.</summary>
    public async Task RunForAsync(TimeSpan span)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < span)
        {
            Game.Update(1f / 60);
            await Task.Delay(1);
        }
    }

    /// <summary>Moves the device clock on by whole seconds.</summary>
    public void Advance(int seconds) => _clock.LocalNow += seconds * 1000L;

    public async Task LoginAsync()
    {
        Game.ConnectServer();
        await RunUntilAsync(() => Game.State == NetStateValue.Login);
    }

    public void Dispose()
    {
        Game.NetHelper.Release();
        Game.Dispose();
    }
}
