using System.Globalization;
using System.Net.Sockets;
using System.Text;
using Platform.Web;
using QZTools.LocalBackend;

namespace QZApplication.App;

/// <summary>
/// The local backend of the stage "Local" served in-process for the App's run, with the probes that tell
/// whether something already listens on its port and whether that is the backend. An in-process backend
/// writes the requests it served to a file of the data folder when it stops (the folder is made when missing).
/// </summary>
internal sealed class LocalBackendRunner : IAsyncDisposable
{
    /// <summary>The file of the data folder listing what an in-process backend served, one request a line.</summary>
    public const string RequestLogFile = "local-backend-requests.log";

    /// <summary>The path of the warm-up requests: served by nothing, answered 404.</summary>
    internal const string WarmUpPath = "/warm-up";

    /// <summary>Connections the warm-up leaves pooled.</summary>
    private const int WarmConnections = 2;

    private static readonly TimeSpan s_probeTimeout = TimeSpan.FromSeconds(2);

    private readonly LocalBackendHost? _host;
    private readonly QZTools.LocalBackend.GameServer.GameServer? _gameServer;
    private readonly string? _requestLogPath;

    private LocalBackendRunner(LocalBackendHost? host, QZTools.LocalBackend.GameServer.GameServer? gameServer, string? requestLogPath)
    {
        _host = host;
        _gameServer = gameServer;
        _requestLogPath = requestLogPath;
    }

    /// <summary>True when this run serves the backend itself.</summary>
    public bool InProcess => _host is not null;

    /// <summary>
    /// Starts the backend on 127.0.0.1:<paramref name="port"/> over <paramref name="cdnRoot"/>, with the game server on
    /// <paramref name="gamePort"/> (it pushes the sample's welcome after each echo request); answers it, or none and the reason.
    /// </summary>
    public static async Task<(LocalBackendRunner? Runner, string Error)> StartAsync(string cdnRoot, int port, int gamePort, string requestLogPath)
    {
        LocalBackendHost host;
        try
        {
            host = await LocalBackendHost.StartAsync(new LocalBackendOptions { Port = port, CdnRoot = cdnRoot }).ConfigureAwait(false);
        }
        catch (IOException e) when (IsAddressInUse(e))
        {
            return (null, TakenMessage(port));
        }

        try
        {
            var game = QZTools.LocalBackend.GameServer.GameServer.Start(gamePort);
            game.PushNoticeAfterEcho(1, LocalBackendOptions.SamplePushText);
            await WarmUpAsync(port).ConfigureAwait(false);
            return (new LocalBackendRunner(host, game, requestLogPath), string.Empty);
        }
        catch (SocketException e) when (e.SocketErrorCode == SocketError.AddressAlreadyInUse)
        {
            // The gate and the CDN still serve the road; only the game's session has no server to reach.
            Console.Error.WriteLine("App: the game server's port " + gamePort.ToString(CultureInfo.InvariantCulture) +
                                    " on 127.0.0.1 is taken; the run goes on without a game server");
            return (new LocalBackendRunner(host, null, requestLogPath), string.Empty);
        }
    }

    /// <summary>
    /// Requests, through the engine's own connection pool (<see cref="WebRequestTransport.Client"/>), a path the
    /// backend does not serve, as many at once as the start-up's first requests (the update check and a statistics
    /// post): the server's request path and the client's connections are made while the window opens instead of on
    /// the first update check, and the connections stay pooled for it. The backend logs none of them; a failure
    /// only leaves the work to the first request.
    /// </summary>
    internal static async Task WarmUpAsync(int port)
    {
        var url = new Uri("http://127.0.0.1:" + port.ToString(CultureInfo.InvariantCulture) + WarmUpPath);
        using var deadline = new CancellationTokenSource(s_probeTimeout);
        var requests = new Task[WarmConnections];
        for (var i = 0; i < requests.Length; i++) requests[i] = WarmUpOnceAsync(url, deadline.Token);
        await Task.WhenAll(requests).ConfigureAwait(false);
    }

    private static async Task WarmUpOnceAsync(Uri url, CancellationToken token)
    {
        try
        {
            using var response = await WebRequestTransport.Client.GetAsync(url, token).ConfigureAwait(false);
            await response.Content.ReadAsByteArrayAsync(token).ConfigureAwait(false);
        }
        catch (Exception e) when (e is HttpRequestException or OperationCanceledException)
        {
            // The first real request makes its own connection.
        }
    }

    public async ValueTask DisposeAsync()
    {
        if (_host is null) return;
        try
        {
            if (_requestLogPath is not null)
            {
                Directory.CreateDirectory(Path.GetDirectoryName(_requestLogPath)!);
                await File.WriteAllTextAsync(_requestLogPath, RequestLog(_host, _gameServer)).ConfigureAwait(false);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine("App: cannot write the local backend's request log " + _requestLogPath + ": " + e.Message);
        }
        if (_gameServer is not null) await _gameServer.DisposeAsync().ConfigureAwait(false);
        await _host.DisposeAsync().ConfigureAwait(false);
    }

    /// <summary>
    /// "gate PATH version=V pkg=P" per update check, "report TABLE behavior=B" per statistics post to the gate,
    /// "cdn PATH range=R" per CDN request and "game NAME connection=C packet=P" per frame the game server received,
    /// in arrival order per kind.
    /// </summary>
    internal static string RequestLog(LocalBackendHost host, QZTools.LocalBackend.GameServer.GameServer? gameServer = null)
    {
        var text = new StringBuilder();
        foreach (var request in host.Gate.Requests)
            text.Append("gate ").Append(request.Path).Append(" version=").Append(request.Version).Append(" pkg=").Append(request.PkgVersion).Append('\n');
        foreach (var report in host.Gate.Reports)
            text.Append("report ").Append(report.Table).Append(" behavior=").Append(report.BehaviorId).Append('\n');
        if (host.Cdn is { } cdn)
        {
            foreach (var request in cdn.Requests)
                text.Append("cdn ").Append(request.Path).Append(" range=").Append(request.Range).Append('\n');
        }
        if (gameServer is not null)
        {
            foreach (var frame in gameServer.Received)
            {
                text.Append("game ").Append(frame.Name).Append(" connection=").Append(frame.Connection.ToString(CultureInfo.InvariantCulture))
                    .Append(" packet=").Append(frame.PacketId.ToString(CultureInfo.InvariantCulture)).Append('\n');
            }
        }
        return text.ToString();
    }

    internal static string TakenMessage(int port) =>
        "port " + port.ToString(CultureInfo.InvariantCulture) + " on 127.0.0.1, where the stage \"Local\" finds its gate and CDN, " +
        "is taken by another program or by a local backend serving other files (another build's); stop it and run again";

    /// <summary>True when something accepts connections on 127.0.0.1:<paramref name="port"/> (a refused connection answers at once).</summary>
    internal static bool Answers(int port)
    {
        using var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        try
        {
            socket.Connect(System.Net.IPAddress.Loopback, port);
            return true;
        }
        catch (SocketException)
        {
            return false;
        }
    }

    /// <summary>
    /// True when the backend on <paramref name="port"/> serves the CDN path <paramref name="probePath"/> with exactly
    /// <paramref name="expected"/>: the same files (a backend of another build serves other lists, signed with
    /// another key, which this run's app package would refuse).
    /// </summary>
    internal static async Task<bool> ServesCdnAsync(int port, string probePath, byte[] expected)
    {
        using var client = new HttpClient { Timeout = s_probeTimeout };
        try
        {
            using var response = await client.GetAsync("http://127.0.0.1:" + port.ToString(CultureInfo.InvariantCulture) + "/cdn/" + probePath).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode) return false;
            var served = await response.Content.ReadAsByteArrayAsync().ConfigureAwait(false);
            return served.AsSpan().SequenceEqual(expected);
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
        {
            return false;
        }
    }

    private static bool IsAddressInUse(Exception e)
    {
        for (var inner = e; inner is not null; inner = inner.InnerException)
        {
            if (inner is SocketException { SocketErrorCode: SocketError.AddressAlreadyInUse }) return true;
            if (inner.GetType().Name == "AddressInUseException") return true;
        }
        return false;
    }
}
