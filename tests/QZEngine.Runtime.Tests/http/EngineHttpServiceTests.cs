/*
 * Exercises the HTTP service against a local backend over real sockets, covering requests,
 * downloads, time-outs, cancellation and what reaches the log. Callback and routine forms are
 * started on the loop and pumped until they report back, while awaited forms go through Run.
 * Backend faults make a transfer fail, stall or break off at a known byte, and a fake clock set on
 * the transport replaces real waiting. Backend, transport and settings are shared between tests,
 * so they are reset before and after each one.
 */
using System.Net;
using Microsoft.Extensions.DependencyInjection;
using System.Net.Sockets;
using System.Text;
using System.Text.Json;
using Microsoft.Extensions.Time.Testing;
using Platform.Web;
using QZEngine.Runtime.HotUpdate;
using QZEngine.Runtime.Meta;
using QZEngine.Runtime.Services;
using QZEngine.Runtime.Utils;
using QZTools.LocalBackend.Cdn;

namespace QZEngine.Runtime.Tests.Http;

public sealed class EngineHttpServiceTests : HttpTestBase, IClassFixture<LocalBackendFixture>
{
    /// <summary>
    /// xUnit creates one backend for the class and passes it to the new instance made for each
    /// test, so files and faults would carry over without a reset.
    /// </summary>
    private readonly LocalBackendFixture _backend;
    private readonly EngineHttpService _http;

    public EngineHttpServiceTests(LocalBackendFixture backend)
    {
        _backend = backend;
        _backend.Reset();
        // The transport's clock and the download cap are static. They are reset before the service
        // is built so that a test starts from the defaults.
        WebRequestTransport.ResetForTests();
        StaticSetting.ResetForTests();
        _http = new EngineHttpService(Routines, KeyedLogger(LoggerKeys.Net), Tasks);
    }

    /// <summary>
    /// Clears the shared state again, since a fake clock or a lowered cap left behind would also
    /// reach tests of other classes.
    /// </summary>
    public override void Dispose()
    {
        _backend.Reset();
        WebRequestTransport.ResetForTests();
        StaticSetting.ResetForTests();
        base.Dispose();
    }

    [Fact]
    public void Get_answers_the_body_with_an_empty_error_in_both_forms()
    {
        var bytes = _backend.AddCdnFile("get.bin", 3000);

        // Null marks the callback as still outstanding, and RunUntil below waits for it to change.
        QZHttpResponse? called = null;
        OnLoop(() => _http.Get(_backend.CdnUrl("get.bin"), r => called = r));
        RunUntil(() => called is not null);
        var awaited = Run(() => _http.GetAsync(_backend.CdnUrl("get.bin")));

        foreach (var response in new[] { called!, awaited })
        {
            Assert.False(response.IsError);
            Assert.Equal(string.Empty, response.Error);
            Assert.Equal(bytes, response.Rsp);
        }
        Assert.Empty(LoggedErrors);
    }

    [Theory]
    [InlineData(404, "HTTP/1.1 404 Not Found")]
    [InlineData(500, "HTTP/1.1 500 Internal Server Error")]
    public void An_error_status_is_an_error_with_its_status_line_in_every_form(int status, string statusLine)
    {
        var url = _backend.Url("/status/" + status);

        QZHttpResponse? getCallback = null, postCallback = null, jsonCallback = null;
        // All three requests start in one go and may finish in any order, so the wait below needs
        // every callback.
        OnLoop(() =>
        {
            _http.Get(url, r => getCallback = r);
            _http.Post(url, "a=1", r => postCallback = r);
            _http.PostJson(url, "{}", r => jsonCallback = r);
        });
        RunUntil(() => getCallback is not null && postCallback is not null && jsonCallback is not null);
        var getAsync = Run(() => _http.GetAsync(url));
        var postAsync = Run(() => _http.PostAsync(url, "a=1"));
        var jsonAsync = Run(() => _http.PostJsonAsync(url, "{}"));
        var jsonBytesAsync = Run(() => _http.PostJsonAsync(url, Encoding.UTF8.GetBytes("{}")));

        // GET and form posts report the bare status line, and the body stays readable although the
        // response is an error.
        foreach (var response in new[] { getCallback!, postCallback!, getAsync, postAsync })
        {
            Assert.True(response.IsError);
            Assert.Equal(statusLine, response.Error);
            Assert.Equal("status " + status, response.RspStr);
        }
        // JSON posts append the code to the status line, as in "HTTP/1.1 404 Not Found. http
        // error: 404".
        foreach (var response in new[] { jsonCallback!, jsonAsync, jsonBytesAsync })
        {
            Assert.Equal(statusLine + ". http error: " + status, response.Error);
            Assert.Equal("status " + status, response.RspStr);
        }
    }

    [Fact]
    public void A_connection_failure_answers_the_transport_message()
    {
        var url = "http://127.0.0.1:" + ClosedPort() + "/nothing";

        QZHttpResponse? called = null;
        OnLoop(() => _http.Get(url, r => called = r));
        RunUntil(() => called is not null);
        var awaited = Run(() => _http.GetAsync(url));
        var json = Run(() => _http.PostJsonAsync(url, "{}"));

        Assert.True(called!.IsError);
        Assert.Contains("refused", called.Error, StringComparison.OrdinalIgnoreCase);
        Assert.Equal(called.Error, awaited.Error);
        Assert.Equal(called.Error, json.Error);
        // The logged code is 0 because no HTTP status arrived. The prefix belongs to the JSON
        // post, the only POST made here.
        Assert.Contains(LoggedErrors, e => e.StartsWith("POST ERROR code: 0, err: " + called.Error, StringComparison.Ordinal));
    }

    /// <summary>
    /// Only the first equals sign separates, so "k=v=w" gives k and "v=w" and base64 padding
    /// survives. A name without a sign gets an empty value, and empty data sends no field at all.
    /// </summary>
    [Theory]
    [InlineData("a=1&b=2", new[] { "a", "1", "b", "2" })]
    [InlineData("k=v=w", new[] { "k", "v=w" })]
    [InlineData("sig=YWJj==&name=a b&flag", new[] { "sig", "YWJj==", "name", "a b", "flag", "" })]
    [InlineData("", new string[0])]
    public void A_form_post_sends_each_pair_split_at_its_first_equals_sign(string data, string[] expected)
    {
        var response = Run(() => _http.PostAsync(_backend.Url("/echo"), data));

        using var echo = JsonDocument.Parse(response.RspStr);
        Assert.Equal("POST", echo.RootElement.GetProperty("method").GetString());
        Assert.Equal(WebForm.FormContentType, echo.RootElement.GetProperty("contentType").GetString());
        // The echo lists each field as an array of its own; flattening them in order gives name,
        // value, name, value, which is the form of the expected rows.
        var fields = echo.RootElement.GetProperty("fields").EnumerateArray()
            .SelectMany(f => f.EnumerateArray().Select(v => v.GetString()!)).ToArray();
        Assert.Equal(expected, fields);
    }

    /// <summary>
    /// The empty row makes sure that the content type is sent even when there is no body.
    /// </summary>
    [Theory]
    [InlineData("{\"device_id\":\"x\"}", "{\"device_id\":\"x\"}")]
    [InlineData("", "")]
    public void A_json_post_always_carries_the_json_content_type(string json, string body)
    {
        var response = Run(() => _http.PostJsonAsync(_backend.Url("/echo"), json));

        using var echo = JsonDocument.Parse(response.RspStr);
        Assert.Equal("application/json;charset=utf-8", echo.RootElement.GetProperty("contentType").GetString());
        Assert.Equal(body, echo.RootElement.GetProperty("body").GetString());
        Assert.Equal(Encoding.UTF8.GetByteCount(body), echo.RootElement.GetProperty("contentLength").GetInt64());
    }

    [Fact]
    public void An_awaited_request_that_runs_out_of_time_answers_the_time_out_text()
    {
        var clock = new FakeTimeProvider();
        // Set before the request starts, so that its time-out is measured by the fake clock.
        WebRequestTransport.Clock = clock;
        _backend.AddCdnFile("slow.bin", 5000);
        var stall = _backend.Cdn.AddFault("slow.bin", CdnFault.StallAfter(100));
        var url = _backend.CdnUrl("slow.bin");

        var response = Run(async () =>
        {
            var pending = _http.GetAsync(url, 10);
            // The clock may move only after the backend has reached the stall; by then the request
            // is known to be under way.
            await stall.Reached;
            clock.Advance(TimeSpan.FromSeconds(9));
            // Nine of the ten seconds have passed, so the request must still be pending. The next
            // second brings it to its limit.
            Assert.False(pending.IsCompleted);
            clock.Advance(TimeSpan.FromSeconds(1));
            return await pending;
        });

        Assert.Equal("GetAsync TimeOut: " + url + ", duration: 10", response.Error);
        // A timed-out request answers an empty body rather than null.
        Assert.Empty(response.Rsp!);
        Assert.Contains(response.Error, LoggedErrors);
    }

    [Fact]
    public void Cancelling_the_task_service_ends_an_awaited_request_with_the_time_out_text()
    {
        // A clock that never moves: only the cancelled source can end the request.
        WebRequestTransport.Clock = new FakeTimeProvider();
        _backend.AddCdnFile("held.bin", 5000);
        // Stalls before the first body byte, so the request cannot complete by itself.
        var stall = _backend.Cdn.AddFault("held.bin", CdnFault.StallAfter(0));
        var url = _backend.CdnUrl("held.bin");

        var response = Run(async () =>
        {
            var get = _http.GetAsync(url);
            await stall.Reached;
            Tasks.CancelAllTasks();
            return await get;
        });

        // The text names 5 seconds, the limit used when the caller passes none, although the clock
        // has not moved: cancelling and running out of time share one message.
        Assert.Equal("GetAsync TimeOut: " + url + ", duration: 5", response.Error);
        Assert.Empty(response.Rsp!);
    }

    [Fact]
    public void Logged_response_headers_hide_credentials()
    {
        // The failing JSON post is what writes the response headers to the log.
        Run(() => _http.PostJsonAsync(_backend.Url("/status/500"), "{}"));

        var line = Assert.Single(LoggedErrors, e => e.StartsWith("POST ERROR code: 500", StringComparison.Ordinal));
        Assert.DoesNotContain("s3cr3t", line, StringComparison.Ordinal);
        // The header names stay in the line and just their values are replaced, so the log still
        // shows what the server sent.
        Assert.Contains("Set-Cookie=<redacted>", line, StringComparison.Ordinal);
        Assert.Contains("Authorization=<redacted>", line, StringComparison.Ordinal);
        Assert.Contains("WWW-Authenticate=<redacted>", line, StringComparison.Ordinal);
        Assert.Contains("X-Auth-Token=<redacted>", line, StringComparison.Ordinal);
        Assert.Contains("X-Api-Key=<redacted>", line, StringComparison.Ordinal);
    }

    [Fact]
    public void Logged_urls_lose_their_user_info_and_query_values()
    {
        _backend.AddCdnFile("secret.bin", 100);
        _backend.Cdn.AddFault("secret.bin", CdnFault.Status(404));
        // Builds an address with credentials in both places, the user info before the host and the
        // query, while still reaching the same backend.
        var url = _backend.Host.BaseUrl.Replace("://", "://user:s3cr3t-pass@", StringComparison.Ordinal) + "/cdn/secret.bin?token=s3cr3t-token&v=2";
        var target = Path.Combine(_backend.NewLocalFolder(), "secret.bin");

        // The two calls cover two logging paths, the download's and the JSON post's.
        Run(() => _http.DownloadFileAsync(url, target, 100, null));
        Run(() => _http.PostJsonAsync(_backend.Url("/status/500?key=s3cr3t-key"), "{}"));

        Assert.All(LoggedLines, l => Assert.DoesNotContain("s3cr3t", l, StringComparison.Ordinal));
        // The user info is gone altogether, whereas the query keeps its names and loses every
        // value, even the harmless v=2.
        Assert.Contains(LoggedErrors, e => e.StartsWith("UpdateRes failed: " + _backend.CdnUrl("secret.bin") + "?token=<redacted>&v=<redacted> err: HTTP/1.1 404 ", StringComparison.Ordinal));
    }

    /// <summary>
    /// Pairs are joined by two spaces. The method hides nothing itself: Set-Cookie=x comes out as
    /// given, so redaction has to happen before it is called.
    /// </summary>
    [Fact]
    public void ToPrettyString_renders_pairs_in_order()
    {
        Assert.Equal("null", EngineHttpService.ToPrettyString(null));
        Assert.Equal("{}", EngineHttpService.ToPrettyString(new Dictionary<string, string>()));
        Assert.Equal("{ a=1 }", EngineHttpService.ToPrettyString(new Dictionary<string, string> { ["a"] = "1" }));
        Assert.Equal("{ a=1  Set-Cookie=x }",
            EngineHttpService.ToPrettyString(new Dictionary<string, string> { ["a"] = "1", ["Set-Cookie"] = "x" }));
    }

    [Fact]
    public void An_awaited_download_writes_the_file_and_reports_increments_that_add_up_to_its_size()
    {
        // The 17 extra bytes make the size 3145745, which is no multiple of a usual buffer size,
        // so a short last piece is covered too.
        var bytes = _backend.AddCdnFile("dl/big.bin", 3 * 1024 * 1024 + 17);
        // The folder "sub" does not exist yet; the download has to create it.
        var target = Path.Combine(_backend.NewLocalFolder(), "sub", "big.bin");
        var increments = new List<long>();

        Run(() => _http.DownloadFileAsync(_backend.CdnUrl("dl/big.bin"), target, bytes.Length, increments.Add));

        Assert.Equal(bytes, File.ReadAllBytes(target));
        Assert.Equal(bytes.Length, increments.Sum());
        Assert.All(increments, i => Assert.True(i >= 0));
        Assert.Contains(LoggedLines, l => l == "开始动态下载: [" + _backend.CdnUrl("dl/big.bin") + "]");
        Assert.Empty(LoggedErrors);
    }

    [Fact]
    public void A_routine_download_of_an_empty_file_reports_one_increment_of_zero()
    {
        _backend.AddCdnFile("empty.bin", 0);
        var target = Path.Combine(_backend.NewLocalFolder(), "empty.bin");
        var increments = new List<long>();
        var routine = _http.DownloadFile(_backend.CdnUrl("empty.bin"), target, 0, increments.Add);

        // Creating the routine sends nothing. The request goes out only once the routine is
        // stepped.
        Assert.Equal(0, _backend.Cdn.RequestCount);
        var running = true;
        OnLoop(() => Routines.StartCoroutine(Track(routine, () => running = false)));
        RunUntil(() => !running);

        // Even with nothing to add, the callback runs once, so a caller that counts reports sees
        // the file finish.
        Assert.Equal(new long[] { 0 }, increments);
        Assert.True(File.Exists(target));
        Assert.Empty(File.ReadAllBytes(target));
    }

    [Theory]
    [InlineData(404)]
    [InlineData(500)]
    public void A_failed_download_keeps_the_old_file_and_logs_the_status_line(int status)
    {
        _backend.AddCdnFile("old.bin", 100);
        _backend.Cdn.AddFault("old.bin", CdnFault.Status(status));
        var target = Path.Combine(_backend.NewLocalFolder(), "old.bin");
        File.WriteAllText(target, "older copy");
        var increments = new List<long>();

        Run(() => _http.DownloadFileAsync(_backend.CdnUrl("old.bin"), target, 100, increments.Add));

        Assert.Equal("older copy", File.ReadAllText(target));
        // A failed download still reports the full expected 100 bytes, which lets a total progress
        // over many files reach its end.
        Assert.Equal(100, increments.Sum());
        var expected = "UpdateRes failed: " + _backend.CdnUrl("old.bin") + " err: HTTP/1.1 " + status + " ";
        Assert.Contains(LoggedErrors, e => e.StartsWith(expected, StringComparison.Ordinal));
    }

    /// <summary>
    /// Status 202 counts as success but brings no file, so the target stays as it was and nothing
    /// is logged as an error.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_success_status_without_a_file_body_leaves_the_target_alone(bool routine)
    {
        var target = Path.Combine(_backend.NewLocalFolder(), "kept.bin");
        File.WriteAllText(target, "older copy");

        Download(routine, _backend.Url("/status/202"), target, 10);

        Assert.Equal("older copy", File.ReadAllText(target));
        // The body is written beside the target under a temporary name, and that file must be gone
        // whatever the outcome.
        Assert.False(File.Exists(EngineHttpService.TemporaryPathOf(target)));
        Assert.Empty(LoggedErrors);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_cut_download_leaves_the_previous_file_whole_and_no_partial_file(bool routine)
    {
        var bytes = _backend.AddCdnFile("cut.bin", 400_000);
        // The connection breaks halfway, after 200,000 of 400,000 bytes, so a part of the file has
        // already been received when the failure comes.
        _backend.Cdn.AddFault("cut.bin", CdnFault.CutAfter(200_000));
        var target = Path.Combine(_backend.NewLocalFolder(), "cut.bin");
        File.WriteAllText(target, "good copy");

        Download(routine, _backend.CdnUrl("cut.bin"), target, bytes.Length);

        Assert.Equal("good copy", File.ReadAllText(target));
        Assert.False(File.Exists(EngineHttpService.TemporaryPathOf(target)));
        Assert.Contains(LoggedErrors, e => e.StartsWith("UpdateRes failed: " + _backend.CdnUrl("cut.bin") + " err: ", StringComparison.Ordinal));

        // The fault was used up by the first request. The same download now succeeds and replaces
        // the old copy, which shows that the failed try left nothing in its way.
        Download(routine, _backend.CdnUrl("cut.bin"), target, bytes.Length);
        Assert.Equal(bytes, File.ReadAllBytes(target));
        Assert.False(File.Exists(EngineHttpService.TemporaryPathOf(target)));
    }

    /// <summary>
    /// Row one sends 5000 bytes where 1000 are expected. Row two reads a body without end, with
    /// size 0 given and the cap lowered to 1 MiB, or 1048576 bytes.
    /// </summary>
    [Theory]
    [InlineData("long.bin", 1000L, 0L)]
    [InlineData("/endless", 0L, 1024L * 1024)]
    public void A_body_longer_than_expected_or_than_the_cap_fails_and_keeps_the_previous_file(string path, long size, long cap)
    {
        // A cap of 0 in the row means that the default stays. Dispose restores the setting.
        if (cap > 0) StaticSetting.MaxDownloadLength = cap;
        // A path with a leading slash is a route of the backend itself; other paths are CDN files,
        // which have to be added first.
        var url = path.StartsWith('/') ? _backend.Url(path) : _backend.CdnUrl(path);
        if (!path.StartsWith('/')) _backend.AddCdnFile(path, 5000);
        var target = Path.Combine(_backend.NewLocalFolder(), "long.bin");
        File.WriteAllText(target, "good copy");

        Download(routine: false, url, target, size);

        Assert.Equal("good copy", File.ReadAllText(target));
        Assert.False(File.Exists(EngineHttpService.TemporaryPathOf(target)));
        Assert.Contains(LoggedErrors, e => e.StartsWith("UpdateRes failed: " + url + " err: The body is longer than the ", StringComparison.Ordinal));
    }

    /// <summary>
    /// Runs one download to its end in either form, so that the same assertions cover both. It
    /// returns only after the transfer has finished or failed, which makes it valid to inspect the
    /// files right afterwards.
    /// </summary>
    private void Download(bool routine, string url, string target, long size)
    {
        if (!routine)
        {
            Run(() => _http.DownloadFileAsync(url, target, size, null));
            return;
        }
        var running = true;
        OnLoop(() => Routines.StartCoroutine(Track(_http.DownloadFile(url, target, size, null), () => running = false)));
        RunUntil(() => !running);
    }

    [Fact]
    public void A_stalled_download_fails_after_the_idle_time_out_and_data_restarts_the_idle_clock()
    {
        var clock = new FakeTimeProvider();
        WebRequestTransport.Clock = clock;
        var bytes = _backend.AddCdnFile("stall.bin", 200_000);
        var target = Path.Combine(_backend.NewLocalFolder(), "stall.bin");
        var url = _backend.CdnUrl("stall.bin");

        // Stalled for 29 s, then released: the idle clock had not run out, the download completes.
        // The clock moves only once the client has read every byte sent before the stall: a chunk still in
        // flight would restart the idle timer after the move.
        long received = 0;
        // Waits until the reported increments add up to the 50,000 bytes sent before the stall.
        // Yielding lets the download go on meanwhile, and the interlocked read matches the
        // interlocked adds in the progress callbacks.
        async Task WaitForStallBytes()
        {
            while (Interlocked.Read(ref received) < 50_000) await Task.Yield();
        }

        var pause = _backend.Cdn.AddFault("stall.bin", CdnFault.StallAfter(50_000));
        Run(async () =>
        {
            var download = _http.DownloadFileAsync(url, target, bytes.Length, n => Interlocked.Add(ref received, n));
            await pause.Reached;
            await WaitForStallBytes();
            // One second short of the idle limit of 30 seconds, so the released transfer can still
            // finish.
            clock.Advance(TimeSpan.FromSeconds(29));
            pause.Release();
            await download;
        });
        Assert.Equal(bytes, File.ReadAllBytes(target));
        Assert.Empty(LoggedErrors);

        // Stalled for 30 s: the download fails.
        received = 0;
        // The first fault is spent, so the second download needs its own. The count of received
        // bytes was set back to zero for the same wait.
        var stall = _backend.Cdn.AddFault("stall.bin", CdnFault.StallAfter(50_000));
        Run(async () =>
        {
            var download = _http.DownloadFileAsync(url, target, bytes.Length, n => Interlocked.Add(ref received, n));
            await stall.Reached;
            await WaitForStallBytes();
            // Reaching 30 seconds without new data is enough to fail; the limit need not be
            // exceeded.
            clock.Advance(TimeSpan.FromSeconds(30));
            await download;
        });
        Assert.Contains(LoggedErrors, e => e.StartsWith("UpdateRes failed: " + url + " err: Request timeout", StringComparison.Ordinal));
    }

    [Fact]
    public void Cancelling_the_task_service_ends_an_awaited_download_normally()
    {
        _backend.AddCdnFile("cancel.bin", 100_000);
        var stall = _backend.Cdn.AddFault("cancel.bin", CdnFault.StallAfter(10_000));
        var target = Path.Combine(_backend.NewLocalFolder(), "cancel.bin");
        var increments = new List<long>();

        Run(async () =>
        {
            var download = _http.DownloadFileAsync(_backend.CdnUrl("cancel.bin"), target, 100_000, increments.Add);
            await stall.Reached;
            Tasks.CancelAllTasks();
            // Awaiting must not throw: the cancellation ends in the log, not in the caller.
            await download;
        });

        // Only 10,000 bytes were sent, yet the increments add up to the full size because the
        // remainder is reported when the download ends.
        Assert.Equal(100_000, increments.Sum());
        Assert.Contains(LoggedErrors, e => e.StartsWith("DownloadFileAsync Error: " + _backend.CdnUrl("cancel.bin") + ", duration: ", StringComparison.Ordinal));
    }

    [Fact]
    public void The_container_builds_the_service_with_the_net_logger()
    {
        var services = new ServiceCollection();
        services.AddLogServices().AddKeyedLoggers();
        services.AddSingleton<ICoroutineService>(Routines);
        services.AddSingleton<ITaskService>(Tasks);
        services.AddScoped<IHttpService, EngineHttpService>();
        // Scope validation makes the container throw if a scoped service is taken from the root,
        // which is why the HTTP service is resolved from a scope below.
        using var provider = services.BuildServiceProvider(validateScopes: true);
        using var scope = provider.CreateScope();
        // Untagged loggers write bare texts: a tag on the container's "Net" logger shows which one wrote.
        provider.GetRequiredKeyedService<IQZLogger>(LoggerKeys.Net).LoggerTag = "Net";

        var http = scope.ServiceProvider.GetRequiredService<IHttpService>();
        Run(() => http.GetAsync(_backend.Url("/status/404")));
        // The assertion relies on this call: the JSON post writes the "POST ERROR" line, and the
        // tag in front of it identifies the logger.
        Run(() => http.PostJsonAsync(_backend.Url("/status/404"), "{}"));

        Assert.Contains(LoggedErrors, e => e.StartsWith("<color=red>[Net]</color>POST ERROR code: 404", StringComparison.Ordinal));
    }

    /// <summary>
    /// Wraps a routine so that the test learns when it has ended. Each yielded value is passed on
    /// unchanged, so the runner waits exactly as it would for the routine itself, and done runs
    /// after the last step.
    /// </summary>
    private static System.Collections.IEnumerator Track(System.Collections.IEnumerator routine, Action done)
    {
        while (routine.MoveNext()) yield return routine.Current;
        done();
    }

    /// <summary>
    /// Binding to port 0 lets the system choose a free port. The listener is disposed on return, so
    /// a connection to that port is refused.
    /// </summary>
    private static int ClosedPort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }
}
