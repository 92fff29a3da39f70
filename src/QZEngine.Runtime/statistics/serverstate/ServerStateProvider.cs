using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using EngineDebug = Platform.Engine.Debug;

namespace QZGame.Runtime.ServerStateWatcher;

/// <summary>
/// Polls the build pipeline's status address with basic authentication and raises <see cref="OnStateChanged"/>
/// on a thread-pool thread when the state changes. One poll runs at a time: a second start replaces the first.
/// The credentials go only over https, or over plain http to a loopback host.
/// </summary>
public sealed class ServerStateProvider : IDisposable
{
    private const string PostActionsStage = "Declarative: Post Actions";
    private const string DeployStage = "部署服务";
    private const string InProgress = "IN_PROGRESS";

    private static readonly TimeSpan s_sameStateWait = TimeSpan.FromSeconds(10);
    private static readonly TimeSpan s_retryWait = TimeSpan.FromSeconds(20);
    private static readonly JsonSerializerOptions s_json = new() { IncludeFields = true };

    private readonly string _stateUrl;
    private volatile int _serverState;
    private CancellationTokenSource? _cancellationTokenSource;
    private readonly HttpClient _httpClient;
    private readonly TimeProvider _time;
    private Task _polling = Task.CompletedTask;
    private bool _disposed;

    /// <summary>Keeps the address and sets the basic credentials on an HTTP client of its own; starts nothing.</summary>
    public ServerStateProvider(string stateUrl, Authorization authorization)
        : this(stateUrl, authorization, TimeProvider.System)
    {
    }

    internal ServerStateProvider(string stateUrl, Authorization authorization, TimeProvider time)
    {
        if (!Uri.TryCreate(stateUrl, UriKind.Absolute, out var uri)
            || !(uri.Scheme == Uri.UriSchemeHttps || (uri.Scheme == Uri.UriSchemeHttp && uri.IsLoopback)))
            throw new ArgumentException("the status address must be https (plain http only to a loopback host): it carries basic credentials", nameof(stateUrl));
        _stateUrl = stateUrl;
        _time = time;
        _httpClient = new HttpClient();
        var credentials = Convert.ToBase64String(Encoding.ASCII.GetBytes(authorization.user + ":" + authorization.token));
        _httpClient.DefaultRequestHeaders.Authorization = new AuthenticationHeaderValue("Basic", credentials);
    }

    /// <summary>Raised on a thread-pool thread after the state changed; a failing handler is logged and the others still run.</summary>
    public event Action? OnStateChanged;

    /// <summary>The last state; <see cref="ServerState.Normal"/> at start.</summary>
    public ServerState ServerState => (ServerState)_serverState;

    /// <summary>Called with the length of every wait the poll starts; for tests.</summary>
    internal Action<TimeSpan>? WaitStarted { get; set; }

    /// <summary>The running or last poll; for tests.</summary>
    internal Task Polling => _polling;

    /// <summary>Starts a poll on the thread pool, ending a poll already running.</summary>
    public void StartCheck()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        StopCheck();
        var source = new CancellationTokenSource();
        _cancellationTokenSource = source;
        _polling = Task.Run(() => Poll(source));
    }

    /// <summary>Ends the poll at its next request or wait; nothing when none runs.</summary>
    public void StopCheck()
    {
        var source = Interlocked.Exchange(ref _cancellationTokenSource, null);
        try
        {
            source?.Cancel();
        }
        catch (ObjectDisposedException)
        {
            // The poll had already ended by itself and released its source.
        }
    }

    /// <summary>Ends the poll, then releases the HTTP client.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        StopCheck();
        _httpClient.Dispose();
    }

    private async Task Poll(CancellationTokenSource source)
    {
        var token = source.Token;
        try
        {
            while (true)
            {
                TimeSpan wait;
                try
                {
                    wait = await Check(token).ConfigureAwait(false);
                }
                catch (OperationCanceledException) when (token.IsCancellationRequested)
                {
                    return;
                }
                catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
                {
                    // A client time-out also surfaces as a cancellation, but not of this poll's token.
                    EngineDebug.LogError("请求服务器状态异常:" + e.Message);
                    wait = s_retryWait;
                }
                catch (Exception e)
                {
                    EngineDebug.LogException(e);
                    return;
                }

                try
                {
                    WaitStarted?.Invoke(wait);
                    await Task.Delay(wait, _time, token).ConfigureAwait(false);
                }
                catch (OperationCanceledException)
                {
                    return;
                }
            }
        }
        finally
        {
            Interlocked.CompareExchange(ref _cancellationTokenSource, null, source);
            source.Dispose();
        }
    }

    /// <summary>One request: the state it gives, raised when it changed; answers the wait before the next request.</summary>
    private async Task<TimeSpan> Check(CancellationToken token)
    {
        using var response = await _httpClient.GetAsync(_stateUrl, token).ConfigureAwait(false);
        if (!response.IsSuccessStatusCode) return s_retryWait;
        var body = await response.Content.ReadAsStringAsync(CancellationToken.None).ConfigureAwait(false);
        var reply = JsonSerializer.Deserialize<ServerResponse>(body, s_json);
        var stages = reply?.stages ?? throw new InvalidDataException("the status reply has no stage list");
        var state = Reduce(stages);
        if (state == ServerState) return s_sameStateWait;
        _serverState = (int)state;
        Raise();
        return s_retryWait;
    }

    private static ServerState Reduce(List<ServerStage> stages)
    {
        foreach (var stage in stages)
        {
            if (stage is null || stage.status != InProgress) continue;
            return stage.name switch
            {
                PostActionsStage => ServerState.PostAction,
                DeployStage => ServerState.Deploying,
                _ => ServerState.Building,
            };
        }

        return ServerState.Normal;
    }

    private void Raise()
    {
        var handlers = OnStateChanged;
        if (handlers is null) return;
        foreach (var handler in handlers.GetInvocationList())
        {
            try
            {
                ((Action)handler)();
            }
            catch (Exception e)
            {
                EngineDebug.LogException(e);
            }
        }
    }
}
