/*
 * Serves the files under one folder over HTTP/1.1 on a loopback port, as a plain yardstick for
 * benchmarks. The constructor starts the listener and the accept loop, which gives each socket its
 * own ServeAsync task. That task gathers request heads in one buffer, answers each with a file or
 * an empty 404, and keeps the connection for the next request. One cancellation token ends the
 * accept loop and the pending socket calls.
 */
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace QZBench.Http;

/// <summary>
/// The reference static server: HTTP/1.1 GET over kept-alive loopback connections, each file sent whole by
/// the kernel's file-sending call, and nothing else (no ranges, no validators, no checks beyond "..").
/// </summary>
internal sealed class MinimalStaticServer : IAsyncDisposable
{
    private readonly string _root;
    /// <summary>
    /// Port 0 lets the system pick a free port, so BaseUrl can report the real one only after Start
    /// has bound the listener.
    /// </summary>
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();
    private readonly Task _accepting;

    public MinimalStaticServer(string root)
    {
        _root = root;
        _listener.Start();
        _accepting = AcceptAsync();
    }

    public string BaseUrl => "http://127.0.0.1:" + ((IPEndPoint)_listener.LocalEndpoint).Port.ToString(CultureInfo.InvariantCulture);

    private async Task AcceptAsync()
    {
        try
        {
            while (true)
            {
                var socket = await _listener.AcceptSocketAsync(_stop.Token).ConfigureAwait(false);
                // Not awaited, so the next client can be accepted while this one is still being
                // served.
                _ = ServeAsync(socket);
            }
        }
        catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
        {
            // Stopped.
        }
    }

    private async Task ServeAsync(Socket socket)
    {
        using var owned = socket;
        var buffer = new byte[8192];
        var filled = 0;
        try
        {
            while (true)
            {
                int end;
                while ((end = IndexOfHeaderEnd(buffer.AsSpan(0, filled))) < 0)
                {
                    var read = await socket.ReceiveAsync(buffer.AsMemory(filled), _stop.Token).ConfigureAwait(false);
                    if (read == 0) return;
                    filled += read;
                }
                var line = Encoding.ASCII.GetString(buffer, 0, buffer.AsSpan(0, end).IndexOf((byte)'\r'));
                // "GET /a/b.bin HTTP/1.1" yields "a/b.bin". Without the trim the path would count
                // as rooted, and Path.Combine would drop _root.
                var path = line.Split(' ')[1].TrimStart('/');
                // Keeps bytes of a following request that arrived with this one: with filled = 150
                // and end = 96, the head takes 100 bytes, 50 move to the front and filled becomes
                // 50.
                Buffer.BlockCopy(buffer, end + 4, buffer, 0, filled - end - 4);
                filled -= end + 4;
                var full = Path.Combine(_root, path);
                if (path.Contains("..", StringComparison.Ordinal) || !File.Exists(full))
                {
                    await socket.SendAsync("HTTP/1.1 404 Not Found\r\nContent-Length: 0\r\n\r\n"u8.ToArray(), _stop.Token).ConfigureAwait(false);
                    continue;
                }
                var length = new FileInfo(full).Length;
                var head = Encoding.ASCII.GetBytes("HTTP/1.1 200 OK\r\nContent-Type: application/octet-stream\r\nContent-Length: " +
                                                   length.ToString(CultureInfo.InvariantCulture) + "\r\n\r\n");
                await socket.SendFileAsync(full, head, null, TransmitFileOptions.UseDefaultWorkerThread, _stop.Token).ConfigureAwait(false);
            }
        }
        catch (Exception e) when (e is OperationCanceledException or SocketException or IOException)
        {
            // The client left or the server stopped.
        }
    }

    private static int IndexOfHeaderEnd(ReadOnlySpan<byte> data) => data.IndexOf("\r\n\r\n"u8);

    public async ValueTask DisposeAsync()
    {
        // Cancelling comes first so that the accept loop can finish; the token source is disposed
        // only after that loop, which reads its token, has ended.
        _stop.Cancel();
        _listener.Stop();
        await _accepting.ConfigureAwait(false);
        _stop.Dispose();
    }
}
