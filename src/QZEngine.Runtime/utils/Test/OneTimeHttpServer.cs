using System.Net;
using System.Text;
using QZEngine.Runtime.Meta;
using QZEngine.Runtime.Utils.IO;

namespace QZEngine.Runtime.Utils.Test;

/// <summary>
/// A local HTTP server for testing downloads: answers every request with the file at the served folder plus the
/// request's path. It listens on a loopback prefix only, serves only files under its folder (403 for a path that
/// would leave it, 404 for a missing file) and goes on after a failed request. Serves on worker threads.
/// </summary>
public sealed class OneTimeHttpServer : IDisposable
{
    private readonly IQZLogger? _logger;
    private readonly CancellationTokenSource _cancel = new();
    private HttpListener? _listener;
    private int _closed;
    private int _started;

    /// <param name="host">The listening prefix, such as "http://127.0.0.1:8080/": http, a loopback host, ending in "/".</param>
    /// <param name="path">The folder served.</param>
    /// <param name="logger">Where requests and failures are logged; none for silence.</param>
    public OneTimeHttpServer(string host, string path, IQZLogger? logger = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(host);
        ArgumentException.ThrowIfNullOrEmpty(path);
        if (!Uri.TryCreate(host, UriKind.Absolute, out var uri) || uri.Scheme != Uri.UriSchemeHttp || !uri.IsLoopback || !host.EndsWith('/'))
            throw new ArgumentException("The prefix must be an http address on a loopback host ending in \"/\": " + host, nameof(host));
        Host = host;
        Path = path;
        _logger = logger;
    }

    /// <summary>The listening prefix.</summary>
    public string Host { get; }

    /// <summary>The folder served.</summary>
    public string Path { get; }

#pragma warning disable IDE1006 // Names kept as the runtime's contract with game code spells them.
    /// <summary>True once closed, or once starting failed.</summary>
    public bool close => Volatile.Read(ref _closed) != 0;
#pragma warning restore IDE1006

    /// <summary>
    /// Starts listening, then serves on a worker until <see cref="Close"/>. When listening cannot start, the error
    /// goes to the logger's exception log, the server is closed and "close" is logged.
    /// </summary>
    public void Start()
    {
        if (close || Interlocked.Exchange(ref _started, 1) != 0) return;
        _logger?.Info("Host: {0}", Host);
        _logger?.Info("Path: {0}", Path);
        var listener = new HttpListener();
        _listener = listener;
        try
        {
            listener.Prefixes.Add(Host);
            listener.Start();
        }
        catch (Exception e) when (e is HttpListenerException or ArgumentException or ObjectDisposedException or PlatformNotSupportedException)
        {
            _logger?.LogException(e);
            listener.Close();
            Volatile.Write(ref _closed, 1);
            _logger?.Info("close");
            return;
        }
        var token = _cancel.Token;
        _ = Task.Factory.StartNew(() => ServeLoop(listener, token), token, TaskCreationOptions.LongRunning, TaskScheduler.Default).Unwrap();
    }

    /// <summary>Stops serving and closes the listener; closing again does nothing.</summary>
    public void Close()
    {
        if (Interlocked.Exchange(ref _closed, 1) != 0) return;
        _cancel.Cancel();
        _listener?.Close();
    }

    public void Dispose() => Close();

    private async Task ServeLoop(HttpListener listener, CancellationToken token)
    {
        while (!close)
        {
            HttpListenerContext context;
            try
            {
                context = await listener.GetContextAsync().WaitAsync(token).ConfigureAwait(false);
            }
            catch (Exception) when (close || token.IsCancellationRequested)
            {
                return;
            }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException)
            {
                _logger?.LogException(e);
                return;
            }

            try
            {
                Serve(context);
            }
            catch (Exception e) when (e is IOException or HttpListenerException or UnauthorizedAccessException or ObjectDisposedException or InvalidOperationException)
            {
                _logger?.LogException(e);
                Answer(context.Response, HttpStatusCode.InternalServerError);
            }
        }
    }

    private void Serve(HttpListenerContext context)
    {
        var request = context.Request;
        var response = context.Response;
        _logger?.Info("url: {0}, method: {1}, client: {2}, user agent: {3}",
            LogRedaction.Url(request.Url?.OriginalString ?? request.RawUrl), request.HttpMethod, request.UserHostName ?? string.Empty, request.UserAgent ?? string.Empty);

        var relative = Uri.UnescapeDataString((request.Url?.AbsolutePath ?? string.Empty).TrimStart('/'));
        if (relative.Length == 0)
        {
            Answer(response, HttpStatusCode.NotFound);
            return;
        }
        if (!PathSafety.TryResolve(Path, relative, out var file))
        {
            _logger?.Warning("refused: {0}", relative);
            Answer(response, HttpStatusCode.Forbidden);
            return;
        }
        if (!File.Exists(file))
        {
            Answer(response, HttpStatusCode.NotFound);
            return;
        }

        using (var stream = File.OpenRead(file))
        {
            response.StatusCode = (int)HttpStatusCode.OK;
            response.ContentLength64 = stream.Length;
            response.ContentEncoding = Encoding.UTF8;
            stream.CopyTo(response.OutputStream);
        }
        response.Close();
        _logger?.Info("response success");
    }

    private void Answer(HttpListenerResponse response, HttpStatusCode status)
    {
        try
        {
            response.StatusCode = (int)status;
            response.ContentLength64 = 0;
            response.Close();
        }
        catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException or IOException)
        {
            _logger?.LogException(e);
        }
    }
}
