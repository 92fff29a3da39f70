/*
 * Runs a real OneTimeHttpServer on a loopback port and checks what it serves, refuses and logs.
 * The constructor fills a temp folder with a www directory to serve and a secret file beside it,
 * then starts the server; Dispose closes it, and xUnit does both around each test. Ordinary
 * requests go through HttpClient, while paths meant to escape go through Raw, which writes the
 * request bytes itself. Log assertions read the lines gathered in _console.
 */
using QZEngine.Runtime.Utils;
using System.Net;
using System.Net.Sockets;
using System.Text;
using QZEngine.Runtime.Meta;
using QZEngine.Runtime.Tests.TestSupport;
using QZEngine.Runtime.Utils.Test;

namespace QZEngine.Runtime.Tests.Utils.Test;

public sealed class OneTimeHttpServerTests : IDisposable
{
    /// <summary>
    /// Written one level above the served folder, so finding this text in a response body proves
    /// that a request got out.
    /// </summary>
    private const string Secret = "top secret outside the folder";

    private readonly TempFolder _temp = new();
    private readonly LogCapture _console = new();
    private readonly IQZLogger _logger = LogCapture.Logger(LoggerKeys.Default);
    private readonly OneTimeHttpServer _server;
    private readonly int _port;

    public OneTimeHttpServerTests()
    {
        _temp.Write("secret.txt", Secret);
        _temp.Write("www/a.bin", [1, 2, 3, 4, 5]);
        _temp.Write("www/sub/b.txt", "inner file");
        _port = FreePort();
        _server = new OneTimeHttpServer("http://127.0.0.1:" + _port + "/", _temp.Combine("www"), _logger);
        _server.Start();
    }

    public void Dispose()
    {
        // The server closes before the folder it serves from is disposed.
        _server.Close();
        _temp.Dispose();
        _console.Dispose();
    }

    /// <summary>
    /// Port 0 lets the system pick an unused port. The number is read while the probe still
    /// listens, and leaving the method disposes the probe so that the server can bind it.
    /// </summary>
    private static int FreePort()
    {
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }

    /// <summary>Sends <paramref name="target"/> exactly as written, so no client tidies its dot segments first.</summary>
    private async Task<(int Status, string Body)> Raw(string target)
    {
        using var client = new TcpClient();
        await client.ConnectAsync(IPAddress.Loopback, _port);
        var stream = client.GetStream();
        // Connection: close asks the server to end the connection after its answer, which is what
        // lets ReadToEndAsync finish. The 20 second limit turns a hang into a failure.
        var request = Encoding.ASCII.GetBytes("GET " + target + " HTTP/1.1\r\nHost: 127.0.0.1:" + _port + "\r\nConnection: close\r\n\r\n");
        await stream.WriteAsync(request);
        using var reader = new StreamReader(stream, Encoding.UTF8);
        var text = await reader.ReadToEndAsync().WaitAsync(TimeSpan.FromSeconds(20));
        // A status line such as "HTTP/1.1 403 Forbidden" splits into three parts, the second being
        // the code. The body begins four characters past the index found, after CR LF CR LF.
        var status = int.Parse(text.Split(' ', 3)[1], System.Globalization.CultureInfo.InvariantCulture);
        var body = text[(text.IndexOf("\r\n\r\n", StringComparison.Ordinal) + 4)..];
        return (status, body);
    }

    [Fact]
    public async Task A_file_under_the_folder_is_served_whole_and_the_request_is_logged()
    {
        using var http = new HttpClient();
        var response = await http.GetAsync("http://127.0.0.1:" + _port + "/a.bin");

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal(5, response.Content.Headers.ContentLength);
        Assert.Equal([1, 2, 3, 4, 5], await response.Content.ReadAsByteArrayAsync());
        Assert.Equal("inner file", await http.GetStringAsync("http://127.0.0.1:" + _port + "/sub/b.txt"));
        var lines = _console.Lines.Select(l => l.Text).ToList();
        Assert.Contains("Host: http://127.0.0.1:" + _port + "/", lines);
        Assert.Contains("Path: " + _temp.Combine("www"), lines);
        Assert.Contains("response success", lines);
    }

    [Fact]
    public async Task A_logged_request_url_keeps_no_query_value()
    {
        using var http = new HttpClient();
        await http.GetByteArrayAsync("http://127.0.0.1:" + _port + "/a.bin?token=s3cr3t&session=s3cr3t2");

        var lines = _console.Lines.Select(l => l.Text).ToList();
        Assert.DoesNotContain(lines, l => l.Contains("s3cr3t", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.StartsWith("url: http://127.0.0.1:" + _port + "/a.bin?token=<redacted>&session=<redacted>,", StringComparison.Ordinal));
    }

    [Fact]
    public async Task A_link_under_the_folder_that_leads_out_of_it_is_refused()
    {
        // The link's own path lies inside www, so comparing names alone would let it through; only
        // following its target shows that it leaves the folder.
        File.CreateSymbolicLink(_temp.Combine("www/leak.txt"), _temp.Combine("secret.txt"));

        var (status, body) = await Raw("/leak.txt");

        Assert.Equal(403, status);
        Assert.DoesNotContain(Secret, body, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("/../secret.txt")]
    [InlineData("/%2e%2e/secret.txt")]
    [InlineData("/%2E%2E%2Fsecret.txt")]
    [InlineData("/sub/..%2f..%2fsecret.txt")]
    [InlineData("/%5c..%5csecret.txt")]
    [InlineData("/sub/%2e%2e/%2e%2e/secret.txt")]
    [InlineData("/" + "%2e%2e%2f%2e%2e%2f%2e%2e%2fetc/passwd")]
    public async Task A_path_that_would_leave_the_folder_is_refused_and_serving_goes_on(string target)
    {
        var (status, body) = await Raw(target);

        // The status depends on where the request is stopped: dot segments tidied before the
        // lookup end as a missing file, others are refused. The body must be free of outside
        // content in each case, and "root:" would betray a passwd file.
        Assert.True(status is 403 or 404 or 400, "status " + status);
        Assert.DoesNotContain(Secret, body, StringComparison.Ordinal);
        Assert.DoesNotContain("root:", body, StringComparison.Ordinal);

        var after = await Raw("/sub/b.txt");
        Assert.Equal((200, "inner file"), after);
    }

    // Plain and encoded dot segments the listener already tidies stay inside the folder (404 there); what
    // survives to the server as a climbing or backslashed name is refused.
    [Theory]
    [InlineData("/..%2fsecret.txt")]
    [InlineData("/sub/..%2f..%2fsecret.txt")]
    [InlineData("/%5c..%5csecret.txt")]
    public async Task A_name_that_climbs_after_decoding_is_forbidden(string target)
    {
        Assert.Equal(403, (await Raw(target)).Status);
        Assert.Contains(_console.Lines, l => l.Level == LogLevel.Warning && l.Text.StartsWith("refused: ", StringComparison.Ordinal));
    }

    [Fact]
    public async Task A_missing_file_is_not_found_and_the_server_keeps_answering()
    {
        Assert.Equal(404, (await Raw("/nothing.bin")).Status);
        // The root path names the folder itself, which is answered like a missing file.
        Assert.Equal(404, (await Raw("/")).Status);
        Assert.Equal((200, "inner file"), await Raw("/sub/b.txt"));
    }

    [Fact]
    public async Task After_close_nothing_listens_and_closing_again_does_nothing()
    {
        _server.Close();
        _server.Close();
        Assert.True(_server.close);

        // Connecting is what should throw here; Raw is reached only if something still accepts on
        // the port.
        await Assert.ThrowsAnyAsync<SocketException>(async () =>
        {
            using var client = new TcpClient();
            await client.ConnectAsync(IPAddress.Loopback, _port);
            await Raw("/a.bin");
        });
    }

    /// <summary>
    /// Wildcards, non-loopback addresses, a host name, https and a missing final slash each fail in
    /// the constructor, so there is no instance to start or dispose.
    /// </summary>
    [Theory]
    [InlineData("http://+:8080/")]
    [InlineData("http://*:8080/")]
    [InlineData("http://0.0.0.0:8080/")]
    [InlineData("http://192.168.1.10:8080/")]
    [InlineData("http://example.com/")]
    [InlineData("https://127.0.0.1:8443/")]
    [InlineData("http://127.0.0.1:8080")]
    public void Only_a_loopback_http_prefix_is_accepted(string host)
    {
        Assert.Throws<ArgumentException>(() => new OneTimeHttpServer(host, _temp.Path));
    }

    /// <summary>
    /// The fixture's server already holds this prefix, so the second cannot bind it. Start does not
    /// throw: it logs an error, sets close and leaves "close" as the last line.
    /// </summary>
    [Fact]
    public void A_server_that_cannot_listen_logs_the_error_closes_and_says_close()
    {
        // The first server is idle, so every line from here on is the second one's.
        var before = _console.Lines.Count;
        using var second = new OneTimeHttpServer("http://127.0.0.1:" + _port + "/", _temp.Path, LogCapture.Logger(LoggerKeys.Default));
        second.Start();

        Assert.True(second.close);
        var lines = _console.Lines.Skip(before).ToList();
        Assert.Contains(lines, l => l.Level == LogLevel.Error);
        Assert.Equal("close", lines[^1].Text);
    }
}
