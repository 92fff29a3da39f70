/*
 * Runs the server state poll against a scripted loopback server while a fake clock stands in for
 * time, so waits of 10 and 20 seconds pass at once. The poll reports each wait through WaitStarted
 * into one channel, and the clock reports the timer behind it into another. NextWait pairs the two
 * and then moves the clock, which lets the poll send its next request. Replies therefore have to
 * be queued before the poll reaches them, and a test steps the poll one wait at a time.
 */
using System.Threading.Channels;
using Microsoft.Extensions.Time.Testing;
using QZEngine.Runtime.Meta;
using QZEngine.Runtime.Tests.TestSupport;
using QZGame.Runtime.ServerStateWatcher;

namespace QZEngine.Runtime.Tests.ServerStateWatcher;

public sealed class ServerStateProviderTests : DefaultLoggerFixture
{
    private static readonly Authorization s_credentials = new() { user = "builder", token = "tok-SECRET-42" };

    /// <summary>
    /// A limit in real time, not on the fake clock: a poll that stalls fails the test with a
    /// timeout instead of hanging the run.
    /// </summary>
    private static readonly TimeSpan s_stuck = TimeSpan.FromSeconds(30);

    private readonly ScriptedStatusServer _server = new();
    private readonly TimerWatchingClock _time = new();
    private readonly Channel<TimeSpan> _waits = Channel.CreateUnbounded<TimeSpan>();

    public override void Dispose()
    {
        _server.Dispose();
        base.Dispose();
    }

    private ServerStateProvider Provider(string? url = null)
    {
        var provider = new ServerStateProvider(url ?? _server.Url, s_credentials, _time);
        // The hook is set before StartCheck so the first wait is not missed; the channel is
        // unbounded, so the write never holds up the poll.
        provider.WaitStarted = w => _waits.Writer.TryWrite(w);
        return provider;
    }

    /// <summary>The next wait the poll starts, then lets it pass once its timer is set on the clock.</summary>
    private async Task<double> NextWait()
    {
        var wait = await _waits.Reader.ReadAsync().AsTask().WaitAsync(s_stuck);
        // The poll announces the wait before it sets the timer: moving the clock in between would pass it by.
        Assert.Equal(wait, await _time.Timers.Reader.ReadAsync().AsTask().WaitAsync(s_stuck));
        _time.Advance(wait);
        return wait.TotalSeconds;
    }

    /// <summary>A scripted clock that tells the due time of every timer set on it.</summary>
    private sealed class TimerWatchingClock : FakeTimeProvider
    {
        public Channel<TimeSpan> Timers { get; } = Channel.CreateUnbounded<TimeSpan>();

        public override ITimer CreateTimer(TimerCallback callback, object? state, TimeSpan dueTime, TimeSpan period)
        {
            // The timer exists on the clock before its due time is announced, so a reader that
            // then advances the clock is sure to fire it.
            var timer = base.CreateTimer(callback, state, dueTime, period);
            Timers.Writer.TryWrite(dueTime);
            return timer;
        }
    }

    [Fact]
    public async Task The_poll_reduces_replies_to_states_raises_changes_once_and_paces_its_requests()
    {
        _server.Enqueue(200, ScriptedStatusServer.Stages(("Build", "SUCCESS")));
        // Build and 部署服务 are both in progress here, and the reply counts as Building.
        _server.Enqueue(200, ScriptedStatusServer.Stages(("Checkout", "SUCCESS"), ("Build", "IN_PROGRESS"), ("部署服务", "IN_PROGRESS")));
        _server.Enqueue(200, ScriptedStatusServer.Stages(("Checkout", "SUCCESS"), ("Build", "IN_PROGRESS")));
        _server.Enqueue(401, "denied");
        _server.Enqueue(200, ScriptedStatusServer.Stages(("部署服务", "IN_PROGRESS")));
        _server.Enqueue(200, ScriptedStatusServer.Stages(("Declarative: Post Actions", "IN_PROGRESS")));
        _server.Enqueue(200, "{\"stages\": []}");
        using var provider = Provider();
        var seen = new List<ServerState>();
        provider.OnStateChanged += () => seen.Add(provider.ServerState);

        provider.StartCheck();
        var waits = new List<double>();
        for (var i = 0; i < 7; i++) waits.Add(await NextWait());

        // A reply that changes the state is followed by 20 seconds, one that leaves it by 10, and
        // the 401 by 20. So SUCCESS keeps Normal (10), Build changes it (20), Build again does not
        // (10), the 401 fails (20), and the last three replies each bring a new state (20).
        Assert.Equal([10, 20, 10, 20, 20, 20, 20], waits);
        // The repeated Build and the 401 add no entry: a refused request neither changes the state
        // nor raises the event.
        Assert.Equal([ServerState.Building, ServerState.Deploying, ServerState.PostAction, ServerState.Normal], seen);
        Assert.All(_server.Authorizations, a => Assert.Equal("Basic " + Convert.ToBase64String("builder:tok-SECRET-42"u8.ToArray()), a));
        Assert.DoesNotContain(Logged, l => l.Level >= LogLevel.Warning);
    }

    [Fact]
    public async Task A_reply_that_is_not_json_ends_the_poll_with_an_exception_in_the_engine_log()
    {
        _server.Enqueue(200, "<html>maintenance</html>");
        using var provider = Provider();

        provider.StartCheck();
        // The task completes without throwing, so the exception reaches the log and not whoever
        // awaits the poll.
        await provider.Polling.WaitAsync(s_stuck);

        Assert.Contains(Logged, l => l.Level >= LogLevel.Warning && l.Text.Contains("JsonException", StringComparison.Ordinal));
        Assert.Equal(ServerState.Normal, provider.ServerState);
    }

    [Fact]
    public async Task An_unreachable_server_is_logged_and_retried_and_stop_restart_and_dispose_leave_no_poll_running()
    {
        var unreachable = _server.Url;
        // Closing the server first leaves an address where nothing listens, so each request fails
        // to connect.
        _server.Dispose();
        var provider = Provider(unreachable);
        provider.StopCheck();

        provider.StartCheck();
        // The channel is read directly, not through NextWait, so the clock stands still and the
        // poll stays in its wait.
        Assert.Equal(20, (await _waits.Reader.ReadAsync().AsTask().WaitAsync(s_stuck)).TotalSeconds);
        var first = provider.Polling;
        provider.StartCheck();
        // The clock has not moved, so only the second StartCheck can have ended the first poll.
        await first.WaitAsync(s_stuck);
        Assert.Equal(20, (await _waits.Reader.ReadAsync().AsTask().WaitAsync(s_stuck)).TotalSeconds);
        provider.Dispose();
        provider.Dispose();
        await provider.Polling.WaitAsync(s_stuck);

        // One failed request for each of the two polls; neither got past its first wait.
        Assert.Equal(2, Logged.Count(l => l.Level >= LogLevel.Warning && l.Text.StartsWith("请求服务器状态异常:", StringComparison.Ordinal)));
        Assert.DoesNotContain(Logged, l => l.Text.Contains("SECRET", StringComparison.Ordinal) || l.Text.Contains("Basic", StringComparison.Ordinal));
        Assert.Throws<ObjectDisposedException>(provider.StartCheck);
    }

    [Fact]
    public async Task A_failing_subscriber_is_logged_and_the_others_and_the_poll_go_on()
    {
        _server.Enqueue(200, ScriptedStatusServer.Stages(("Build", "IN_PROGRESS")));
        _server.Enqueue(200, ScriptedStatusServer.Stages(("Build", "IN_PROGRESS")));
        using var provider = Provider();
        var calls = 0;
        // The throwing subscriber comes first: a plain invocation of the event would stop there
        // and never reach the counter.
        provider.OnStateChanged += () => throw new InvalidOperationException("subscriber failed");
        provider.OnStateChanged += () => calls++;

        provider.StartCheck();
        // The waits of 20 and then 10 show that the state counted as changed despite the
        // exception, so the second, equal reply raises nothing and the counter stays at 1.
        Assert.Equal(20, await NextWait());
        Assert.Equal(10, await NextWait());

        Assert.Equal(1, calls);
        Assert.Contains(Logged, l => l.Level >= LogLevel.Warning && l.Text.Contains("subscriber failed", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("http://builds.example.invalid/status", false)]
    [InlineData("ftp://127.0.0.1/status", false)]
    [InlineData("not a url", false)]
    [InlineData("https://builds.example.invalid/status", true)]
    [InlineData("http://localhost:8080/status", true)]
    public void Credentials_go_only_over_https_or_to_a_loopback_host(string url, bool accepted)
    {
        // The constructor itself refuses the address, before any request: http passes only for a
        // loopback host, https for a remote one too, and ftp is refused even for loopback.
        if (accepted) new ServerStateProvider(url, s_credentials).Dispose();
        else Assert.Throws<ArgumentException>(() => new ServerStateProvider(url, s_credentials));
    }
}
