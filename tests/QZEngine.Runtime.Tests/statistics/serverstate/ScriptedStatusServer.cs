/*
 * Answers real HTTP requests on the loopback address with replies that a test queued beforehand,
 * in queue order. The constructor starts a background loop that takes one request at a time and
 * notes its Authorization header, null when absent, before it replies. Dispose ends that loop.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace QZEngine.Runtime.Tests.ServerStateWatcher;

/// <summary>A real HTTP server on 127.0.0.1 that answers each request with the next scripted reply and records the requests' Authorization headers.</summary>
public sealed class ScriptedStatusServer : IDisposable
{
    private readonly HttpListener _listener = new();
    private readonly ConcurrentQueue<(int Status, string Body)> _replies = new();
    private readonly CancellationTokenSource _stop = new();

    public ScriptedStatusServer()
    {
        // A listener prefix needs a fixed port, so a probe bound to port 0 gets a free one from
        // the system and must stop before HttpListener takes it.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        Url = $"http://127.0.0.1:{port}/status";
        _listener.Prefixes.Add($"http://127.0.0.1:{port}/");
        _listener.Start();
        _ = Task.Run(Serve);
    }

    public string Url { get; }

    public ConcurrentQueue<string?> Authorizations { get; } = new();

    public void Enqueue(int status, string body) => _replies.Enqueue((status, body));

    public static string Stages(params (string Name, string Status)[] stages) =>
        "{\"other\": 1, \"stages\": [" + string.Join(",", stages.Select((s, i) => $"{{\"id\": {i}, \"name\": \"{s.Name}\", \"status\": \"{s.Status}\"}}")) + "]}";

    private async Task Serve()
    {
        while (!_stop.IsCancellationRequested)
        {
            HttpListenerContext context;
            try
            {
                context = await _listener.GetContextAsync();
            }
            catch (Exception) when (_stop.IsCancellationRequested)
            {
                return;
            }

            Authorizations.Enqueue(context.Request.Headers["Authorization"]);
            // With the queue empty the request still gets an answer, a 500, so the client does not
            // hang.
            var (status, body) = _replies.TryDequeue(out var reply) ? reply : (500, "no reply scripted");
            context.Response.StatusCode = status;
            var bytes = Encoding.UTF8.GetBytes(body);
            await context.Response.OutputStream.WriteAsync(bytes);
            context.Response.Close();
        }
    }

    public void Dispose()
    {
        // Cancelling comes first: Close makes the pending GetContextAsync throw, and the loop
        // swallows that only once the token is cancelled.
        _stop.Cancel();
        _listener.Close();
    }
}
