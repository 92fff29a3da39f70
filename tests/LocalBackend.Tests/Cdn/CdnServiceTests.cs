/*
 * Exercises the backend's file serving over real HTTP. InitializeAsync starts a host on a
 * temporary root that holds sub/file.bin and leaves a secret file just outside that root; the
 * tests then compare status, headers and bytes with the copy kept in _file. Most requests go
 * through HttpClient, while the path-escape tests use RawGetAsync so that the path reaches the
 * server exactly as typed. Fault tests must register the fault on _host.Cdn before they send the
 * request it acts on. xUnit creates a new instance of the class for each test case, so counts,
 * faults and links from one case do not reach the next.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Net.Sockets;
using System.Text;
using Microsoft.Extensions.Primitives;
using QZTools.LocalBackend;
using QZTools.LocalBackend.Cdn;

namespace LocalBackend.Tests.Cdn;

public sealed class CdnServiceTests : IAsyncLifetime
{
    private readonly TempFolder _temp = new();
    /// <summary>
    /// With decompression off the client asks for no encoding and passes the body through
    /// unchanged, so the lengths and bytes compared below are those the server sent.
    /// </summary>
    private readonly HttpClient _client = new(new SocketsHttpHandler { AutomaticDecompression = DecompressionMethods.None });
    private LocalBackendHost _host = null!;
    private byte[] _file = null!;

    public async Task InitializeAsync()
    {
        var root = Path.Combine(_temp.Path, "root");
        Directory.CreateDirectory(Path.Combine(root, "sub"));
        _file = new byte[10_000];
        // The fixed seed gives the same 10,000 bytes on each run, and random content makes a slice
        // taken from the wrong offset show up as a mismatch.
        new Random(7).NextBytes(_file);
        File.WriteAllBytes(Path.Combine(root, "sub", "file.bin"), _file);
        // Sits one level above the root. Its text is the marker that the escape tests look for in
        // replies, so the two must stay the same.
        File.WriteAllText(Path.Combine(_temp.Path, "secret.txt"), "outside the root");
        _host = await LocalBackendHost.StartAsync(new LocalBackendOptions { CdnRoot = root });
    }

    public async Task DisposeAsync()
    {
        // The host goes first, because it serves from the folder that the last step removes.
        await _host.DisposeAsync();
        _client.Dispose();
        _temp.Dispose();
    }

    [Fact]
    public async Task Serves_a_file_whole_on_loopback_and_counts_the_request()
    {
        Assert.StartsWith("http://127.0.0.1:", _host.BaseUrl, StringComparison.Ordinal);
        Assert.NotEqual(0, _host.Port);

        using var response = await _client.GetAsync(_host.CdnUrl + "/sub/file.bin");

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal(_file, await response.Content.ReadAsByteArrayAsync());
        Assert.Equal(1, _host.Cdn!.RequestCount);
        // The recorded path has neither the /cdn prefix nor a leading slash, and the range is null
        // when the request had no Range header.
        Assert.Equal(new CdnRequestRecord("sub/file.bin", null), Assert.Single(_host.Cdn.Requests));
    }

    /// <summary>
    /// Both ends are inclusive offsets into 10,000 bytes. An end past the file is cut to the last
    /// byte, so 9990-20000 gives 9990 to 9999, and the suffix form -10 means the last ten bytes,
    /// which start at 10000 - 10 = 9990.
    /// </summary>
    [Theory]
    [InlineData("bytes=1000-", 1000, 9999)]
    [InlineData("bytes=0-99", 0, 99)]
    [InlineData("bytes=9990-20000", 9990, 9999)]
    [InlineData("bytes=-10", 9990, 9999)]
    public async Task A_range_request_answers_206_with_exactly_that_part(string range, int first, int last)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, _host.CdnUrl + "/sub/file.bin");
        request.Headers.TryAddWithoutValidation("Range", range);

        using var response = await _client.SendAsync(request);

        Assert.Equal(HttpStatusCode.PartialContent, response.StatusCode);
        Assert.Equal(new ContentRangeHeaderValue(first, last, _file.Length), response.Content.Headers.ContentRange);
        // The + 1 is needed because last is included: 0 to 99 is 100 bytes.
        Assert.Equal(_file.AsSpan(first, last - first + 1).ToArray(), await response.Content.ReadAsByteArrayAsync());
        Assert.Equal(range, _host.Cdn!.Requests[^1].Range);
    }

    /// <summary>
    /// The last valid offset is 9999, so a start of 10000 is the first one that cannot be
    /// satisfied.
    /// </summary>
    [Theory]
    [InlineData("bytes=10000-")]
    [InlineData("bytes=50000-60000")]
    public async Task A_range_from_the_end_on_answers_416(string range)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, _host.CdnUrl + "/sub/file.bin");
        request.Headers.TryAddWithoutValidation("Range", range);

        using var response = await _client.SendAsync(request);

        Assert.Equal(HttpStatusCode.RequestedRangeNotSatisfiable, response.StatusCode);
        // A 416 reply names no range, only an asterisk and the full length, from which a client
        // can learn the real size.
        Assert.Equal("bytes */10000", response.Content.Headers.GetValues("Content-Range").Single());
        Assert.Empty(await response.Content.ReadAsByteArrayAsync());
    }

    /// <summary>
    /// Covers a reversed range, two ranges in one header, a unit other than bytes and a start that
    /// is not a number.
    /// </summary>
    [Theory]
    [InlineData("bytes=5-2")]
    [InlineData("bytes=0-1,5-6")]
    [InlineData("items=0-1")]
    [InlineData("bytes=x-")]
    public void A_range_it_cannot_serve_alone_falls_back_to_the_whole_file(string range)
    {
        // Calls the parser directly with a length of 100 and sends no request, so what is checked
        // is the false result, not the reply built from it.
        Assert.False(CdnService.TryParseRange(new StringValues(range), 100, out _, out _, out _));
    }

    /// <summary>
    /// The cases write the climb as plain dots, encoded dots, encoded slashes and an encoded
    /// backslash; the last has a double slash, which could turn the rest into an absolute path.
    /// From sub it takes two steps up to reach the secret, elsewhere one.
    /// </summary>
    [Theory]
    [InlineData("/cdn/../secret.txt")]
    [InlineData("/cdn/%2e%2e/secret.txt")]
    [InlineData("/cdn/sub/..%2f..%2fsecret.txt")]
    [InlineData("/cdn/..%5csecret.txt")]
    [InlineData("/cdn/sub%2f..%2f..%2fsecret.txt")]
    [InlineData("/cdn//etc/passwd")]
    public async Task A_path_that_leaves_the_folder_is_refused(string path)
    {
        var (status, body) = await RawGetAsync(path);

        // Either status counts as a refusal; the message shows the actual one when the check
        // fails.
        Assert.True(status is 400 or 404, "status " + status);
        Assert.DoesNotContain("outside the root", body, StringComparison.Ordinal);
        // On Linux the passwd file normally has a line starting with root:, so this catches its
        // content in the last case.
        Assert.DoesNotContain("root:", body, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("/cdn/out/secret.txt")]
    [InlineData("/cdn/secret-link")]
    [InlineData("/cdn/sub/up/secret.txt")]
    public async Task A_symbolic_link_that_leads_out_of_the_folder_is_refused(string path)
    {
        var root = _host.Cdn!.Root;
        // All three links are made for each case, though only one is requested. They appear after
        // the host has started, so a check of the folder done only at start would miss them.
        Directory.CreateSymbolicLink(Path.Combine(root, "out"), _temp.Path);
        File.CreateSymbolicLink(Path.Combine(root, "secret-link"), Path.Combine(_temp.Path, "secret.txt"));
        // A relative target is resolved from the folder that holds the link: from root/sub, two
        // levels up is the temporary folder with the secret.
        Directory.CreateSymbolicLink(Path.Combine(root, "sub", "up"), "../..");

        var (status, body) = await RawGetAsync(path);

        Assert.True(status is 400 or 404, "status " + status);
        Assert.DoesNotContain("outside the root", body, StringComparison.Ordinal);
    }

    [Fact]
    public async Task A_symbolic_link_inside_the_folder_is_served()
    {
        // The target stays under the root, so this guards against refusing links altogether.
        File.CreateSymbolicLink(Path.Combine(_host.Cdn!.Root, "alias.bin"), Path.Combine(_host.Cdn.Root, "sub", "file.bin"));

        using var response = await _client.GetAsync(_host.CdnUrl + "/alias.bin");

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal(_file, await response.Content.ReadAsByteArrayAsync());
    }

    [Fact]
    public async Task Replies_carry_validators_and_an_if_range_range_is_served_only_while_they_match()
    {
        var path = Path.Combine(_host.Cdn!.Root, "sub", "file.bin");
        // Whole seconds in UTC, because HTTP dates carry no fractions; a finer time would not
        // compare equal to Last-Modified.
        var modified = new DateTime(2026, 5, 4, 3, 2, 1, DateTimeKind.Utc);
        File.SetLastWriteTimeUtc(path, modified);
        using var head = await _client.GetAsync(_host.CdnUrl + "/sub/file.bin");
        var tag = head.Headers.ETag!;
        // If-Range needs a strong comparison, so a weak tag could not unlock a partial reply.
        Assert.False(tag.IsWeak);
        Assert.Equal(modified, head.Content.Headers.LastModified);

        // Only the exact tag or the exact date gives the part. A foreign tag, the weak form of the
        // right tag and a date one second early each give the whole file.
        foreach (var (validator, partial) in new[]
                 {
                     (tag.Tag, true),
                     (modified.ToString("R"), true),
                     ("\"other\"", false),
                     ("W/" + tag.Tag, false),
                     (modified.AddSeconds(-1).ToString("R"), false),
                 })
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, _host.CdnUrl + "/sub/file.bin");
            request.Headers.TryAddWithoutValidation("Range", "bytes=100-");
            request.Headers.TryAddWithoutValidation("If-Range", validator);
            using var response = await _client.SendAsync(request);

            Assert.Equal(partial ? HttpStatusCode.PartialContent : HttpStatusCode.OK, response.StatusCode);
            // A range from 100 on leaves 10000 - 100 = 9900 bytes; the fallback returns all
            // 10,000.
            Assert.Equal(partial ? _file.Length - 100 : _file.Length, (await response.Content.ReadAsByteArrayAsync()).Length);
        }

        // The content stays the same, so the modification time alone has to change the tag.
        File.SetLastWriteTimeUtc(path, modified.AddHours(1));
        using var changed = await _client.GetAsync(_host.CdnUrl + "/sub/file.bin");
        Assert.NotEqual(tag, changed.Headers.ETag);
    }

    [Theory]
    [InlineData(404)]
    [InlineData(500)]
    public async Task A_status_fault_answers_that_status_once(int status)
    {
        _host.Cdn!.AddFault("sub/file.bin", CdnFault.Status(status));

        using var faulted = await _client.GetAsync(_host.CdnUrl + "/sub/file.bin");
        // The first request uses the fault up, so the same path is served normally here. The order
        // of the two requests matters.
        using var next = await _client.GetAsync(_host.CdnUrl + "/sub/file.bin");

        Assert.Equal(status, (int)faulted.StatusCode);
        Assert.Equal(HttpStatusCode.OK, next.StatusCode);
    }

    [Fact]
    public async Task A_cut_fault_breaks_the_transfer_after_at_most_its_bytes()
    {
        var cut = _host.Cdn!.AddFault(CdnService.AnyPath, CdnFault.CutAfter(4000));
        // Returns once the headers are in. With the default option GetAsync would read the body
        // itself and throw before the length could be checked.
        using var response = await _client.GetAsync(_host.CdnUrl + "/sub/file.bin", HttpCompletionOption.ResponseHeadersRead);
        // The full length is still announced, which is how the client can tell that the body was
        // cut short.
        Assert.Equal(_file.Length, response.Content.Headers.ContentLength);

        var received = new MemoryStream();
        var error = await Record.ExceptionAsync(() => response.Content.CopyToAsync(received));
        Assert.True(error is IOException or HttpRequestException, error?.ToString() ?? "no error");
        await cut.Reached;

        // The lower bound is 0 because bytes already sent can be lost when the connection breaks.
        // Whatever did arrive must be a true prefix of the file.
        Assert.InRange(received.Length, 0, 4000);
        Assert.Equal(_file.AsSpan(0, (int)received.Length).ToArray(), received.ToArray());
    }

    [Fact]
    public async Task A_wrong_bytes_fault_keeps_the_length_and_changes_the_content()
    {
        _host.Cdn!.AddFault("sub/file.bin", CdnFault.WrongBytes());

        var body = await _client.GetByteArrayAsync(_host.CdnUrl + "/sub/file.bin");

        Assert.Equal(_file.Length, body.Length);
        // Each byte comes back with its bits inverted, such as 0x0F as 0xF0. The cast is needed
        // because ~ yields an int.
        Assert.All(Enumerable.Range(0, body.Length), i => Assert.Equal((byte)~_file[i], body[i]));
    }

    [Fact]
    public async Task A_stall_holds_the_transfer_until_released()
    {
        var stall = _host.Cdn!.AddFault("sub/file.bin", CdnFault.StallAfter(2000));
        using var response = await _client.GetAsync(_host.CdnUrl + "/sub/file.bin", HttpCompletionOption.ResponseHeadersRead);
        // Not awaited yet: the read has to be pending while the stall is observed.
        var body = response.Content.ReadAsByteArrayAsync();

        // Waiting for the stall first makes the next check meaningful, since 8,000 of the 10,000
        // bytes are still held back. Release must come before the body is awaited, or the test
        // would hang.
        await stall.Reached;
        Assert.False(body.IsCompleted);
        stall.Release();

        Assert.Equal(_file, await body);
    }

    [Fact]
    public async Task A_delay_fault_answers_normally_after_its_wait()
    {
        var delay = _host.Cdn!.AddFault("sub/file.bin", CdnFault.DelayBy(TimeSpan.FromMilliseconds(50)));

        var body = await _client.GetByteArrayAsync(_host.CdnUrl + "/sub/file.bin");

        // Checked without awaiting, so the fault must already have been marked as reached by the
        // time the body is complete.
        Assert.True(delay.Reached.IsCompleted);
        Assert.Equal(_file, body);
    }

    /// <summary>
    /// Returns the status code and the whole reply text, headers included, so the callers' searches
    /// for leaked content cover both.
    /// </summary>
    private async Task<(int Status, string Body)> RawGetAsync(string path)
    {
        // A raw request, so that no client normalises the path before it reaches the server.
        using var tcp = new TcpClient();
        await tcp.ConnectAsync(IPAddress.Loopback, _host.Port);
        var stream = tcp.GetStream();
        // Connection: close makes the server end the connection after its reply. ReadToEndAsync
        // relies on that; on a kept-alive connection it would go on waiting.
        var request = "GET " + path + " HTTP/1.1\r\nHost: 127.0.0.1\r\nConnection: close\r\n\r\n";
        await stream.WriteAsync(Encoding.ASCII.GetBytes(request));
        using var reader = new StreamReader(stream, Encoding.UTF8);
        var text = await reader.ReadToEndAsync();
        // The status is the second word of the first line: "HTTP/1.1 404 Not Found" gives 404. An
        // empty reply would throw here.
        var status = int.Parse(text.Split(' ')[1], System.Globalization.CultureInfo.InvariantCulture);
        return (status, text);
    }
}
