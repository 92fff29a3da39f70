/*
 * Drives EngineWebRequest against a local backend whose CDN serves files from a temporary folder
 * and can be told to stall, cut or fail a given file. A test writes its file under Root, sends a
 * request, and checks the result, the bytes or the progress reports. The transport keeps static
 * state, so it is reset before and after each test. Tests about where results are published pump a
 * queueing synchronization context by hand, and those about time-outs advance a fake clock, so
 * neither depends on real timing for its outcome.
 */
using System.Collections.Concurrent;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using Microsoft.Extensions.Time.Testing;
using Platform.Web;
using QZTools.LocalBackend;
using QZTools.LocalBackend.Cdn;

namespace Platform.Tests.Web;

public sealed class EngineWebRequestTests : IAsyncLifetime
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "qz-web-" + Guid.NewGuid().ToString("N"));
    private LocalBackendHost _host = null!;

    private string Root => Path.Combine(_folder, "cdn");

    public async Task InitializeAsync()
    {
        WebRequestTransport.ResetForTests();
        Directory.CreateDirectory(Root);
        _host = await LocalBackendHost.StartAsync(new LocalBackendOptions { CdnRoot = Root });
    }

    public async Task DisposeAsync()
    {
        WebRequestTransport.ResetForTests();
        await _host.DisposeAsync();
        // Deleted after the host has stopped, because the host serves files from inside this
        // folder.
        Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public void The_result_is_published_when_the_sending_context_is_pumped_and_progress_is_coalesced()
    {
        File.WriteAllBytes(Path.Combine(Root, "a.bin"), new byte[1_000_000]);
        // The body is held until the waiter is attached, so that every block of it is received with a sink to report to.
        var hold = _host.Cdn!.AddFault("a.bin", CdnFault.StallAfter(0));
        var context = new PumpedContext();
        var reports = new List<float>();
        using var request = EngineWebRequest.Get(_host.CdnUrl + "/a.bin");

        Task wait = null!;
        context.RunInside(() => wait = request.SendWebRequest().WaitAsync(new ListProgress(reports)));
        hold.Release();
        // Unpumped, the finished transfer has queued one progress report (later ones are merged into it) and its result.
        Assert.True(SpinWait.SpinUntil(() => context.Queued == 2, TimeSpan.FromSeconds(20)));

        // The transfer is over, yet the request still reads as unfinished: its state changes only
        // when the queued result runs on the context.
        Assert.False(request.IsDone);
        Assert.Equal(WebRequestResult.InProgress, request.Result);
        context.Pump();
        Assert.True(request.IsDone);
        Assert.Equal(WebRequestResult.Success, request.Result);
        // The merged report carries the final fraction 1, and no intermediate value was delivered
        // before it.
        Assert.Equal(new[] { 1f }, reports);

        while (!wait.IsCompleted) context.Pump();
        Assert.Equal(1_000_000, request.DownloadHandler!.Data!.Length);
    }

    [Fact]
    public void A_waiter_that_attaches_after_bytes_arrived_hears_of_them_at_the_next_pump()
    {
        File.WriteAllBytes(Path.Combine(Root, "s.bin"), new byte[100_000]);
        var stall = _host.Cdn!.AddFault("s.bin", CdnFault.StallAfter(20_000));
        var context = new PumpedContext();
        var reports = new List<float>();
        using var request = EngineWebRequest.Get(_host.CdnUrl + "/s.bin");

        WebRequestAsyncOperation operation = null!;
        // Sending without WaitAsync attaches no progress sink, so the first 20,000 bytes arrive
        // with nobody to report to.
        context.RunInside(() => operation = request.SendWebRequest());
        Assert.True(SpinWait.SpinUntil(() => request.DownloadedBytes == 20_000, TimeSpan.FromSeconds(20)));
        Task wait = null!;
        context.RunInside(() => wait = operation.WaitAsync(new ListProgress(reports)));

        // The transfer is held after its first fifth: nothing but the attach itself can have queued a report.
        Assert.Equal(1, context.Queued);
        context.Pump();
        // 20,000 of 100,000 bytes is 0.2.
        Assert.Equal(new[] { 0.2f }, reports);

        stall.Release();
        while (!wait.IsCompleted) context.Pump();
        Assert.Equal(WebRequestResult.Success, request.Result);
        // Only the last report is checked, since the number of earlier ones depends on how pumps
        // and arriving blocks interleave.
        Assert.Equal(1f, reports[^1]);
    }

    [Theory]
    [InlineData(404)]
    [InlineData(500)]
    public async Task A_file_handler_leaves_the_file_alone_on_an_error_status(int status)
    {
        File.WriteAllText(Path.Combine(Root, "f.bin"), "new content");
        _host.Cdn!.AddFault("f.bin", CdnFault.Status(status));
        var target = Path.Combine(_folder, "f.bin");
        // The old text differs from the served one, so a handler that truncated or wrote the file
        // on an error status would be noticed.
        File.WriteAllText(target, "old");

        using var request = new EngineWebRequest(_host.CdnUrl + "/f.bin", EngineWebRequest.MethodGet, new DownloadHandlerFile(target));
        await request.SendWebRequest();

        Assert.Equal(WebRequestResult.ProtocolError, request.Result);
        Assert.Equal(status, request.ResponseCode);
        // The space after the code closes the number, while the reason phrase behind it is left
        // open.
        Assert.StartsWith("HTTP/1.1 " + status + " ", request.Error, StringComparison.Ordinal);
        Assert.Equal("old", File.ReadAllText(target));
    }

    [Fact]
    public async Task A_file_handler_replaces_on_200_and_appends_a_206_range()
    {
        File.WriteAllText(Path.Combine(Root, "g.txt"), "0123456789");
        // Nothing has created the folder "deep", so the handler has to make it before it can open
        // the file.
        var target = Path.Combine(_folder, "deep", "g.txt");

        using (var whole = new EngineWebRequest(_host.CdnUrl + "/g.txt", EngineWebRequest.MethodGet, new DownloadHandlerFile(target)))
        {
            await whole.SendWebRequest();
            Assert.Equal(WebRequestResult.Success, whole.Result);
        }
        Assert.Equal("0123456789", File.ReadAllText(target));

        // Shortens the file to its first 4 bytes, as after a partial download. The range from
        // offset 4 then supplies "456789", and only appending restores the full ten digits.
        File.WriteAllText(target, "0123");
        using var tail = new EngineWebRequest(_host.CdnUrl + "/g.txt", EngineWebRequest.MethodGet, new DownloadHandlerFile(target, append: true));
        tail.SetRequestHeader("Range", "bytes=4-");
        await tail.SendWebRequest();

        Assert.Equal(206, tail.ResponseCode);
        Assert.Equal("0123456789", File.ReadAllText(target));
    }

    [Fact]
    public async Task A_long_body_stored_while_the_next_block_arrives_reaches_the_file_and_its_listener_whole_and_in_order()
    {
        // The length is odd, so the body cannot be a whole number of even-sized blocks and a
        // shorter last block is covered as well.
        var bytes = new byte[5 * 1024 * 1024 + 12345];
        // Random content makes swapped, repeated or lost blocks visible, which a zero-filled body
        // would hide. The fixed seed keeps the bytes the same in each run.
        new Random(7).NextBytes(bytes);
        File.WriteAllBytes(Path.Combine(Root, "long.bin"), bytes);
        var target = Path.Combine(_folder, "long.bin");
        var listener = new RecordingListener();

        using var request = new EngineWebRequest(_host.CdnUrl + "/long.bin", EngineWebRequest.MethodGet,
            new DownloadHandlerFile(target) { Listener = listener });
        await request.SendWebRequest();

        Assert.Equal(WebRequestResult.Success, request.Result);
        Assert.Equal(bytes, File.ReadAllBytes(target));
        Assert.Equal(bytes, listener.Seen.ToArray());
        // The file is opened once, and with an existing length of 0 because the target was not
        // there before.
        Assert.Equal([0L], listener.Opened);
    }

    [Theory]
    [InlineData(20_000, 8_000)]
    [InlineData(600_000, 300_000)]
    public async Task A_body_cut_short_leaves_every_received_byte_in_the_file(int size, int cut)
    {
        var bytes = new byte[size];
        new Random(size).NextBytes(bytes);
        File.WriteAllBytes(Path.Combine(Root, "cut.bin"), bytes);
        _host.Cdn!.AddFault("cut.bin", CdnFault.CutAfter(cut));
        var target = Path.Combine(_folder, "cut.bin");

        using var request = new EngineWebRequest(_host.CdnUrl + "/cut.bin", EngineWebRequest.MethodGet, new DownloadHandlerFile(target));
        await request.SendWebRequest();

        Assert.Equal(WebRequestResult.ConnectionError, request.Result);
        var kept = File.ReadAllBytes(target);
        // The test does not fix how many bytes get through before the cut. It holds the file to
        // the request's own count, then compares it with the prefix of that length in the source.
        Assert.Equal(request.DownloadedBytes, kept.Length);
        Assert.Equal(bytes.AsSpan(0, kept.Length).ToArray(), kept);
    }

    private sealed class RecordingListener : IFileWriteListener
    {
        public List<long> Opened { get; } = new();

        public MemoryStream Seen { get; } = new();

        public void OnOpened(long existingLength) => Opened.Add(existingLength);

        /// <summary>
        /// Copies the bytes during the call, because a span cannot be kept for later.
        /// </summary>
        public void OnWritten(ReadOnlySpan<byte> data) => Seen.Write(data);
    }

    [Fact]
    public async Task Content_lengths_beyond_32_bits_are_kept()
    {
        // This is 5,368,709,123, above the largest unsigned 32-bit value of 4,294,967,295. A
        // length squeezed into 32 bits would come out as 1,073,741,827.
        const long size = 5L * 1024 * 1024 * 1024 + 3;
        // SetLength gives the file its size without writing any content. The HEAD request and the
        // ten-byte range below keep the body from being transferred whole.
        using (var sparse = new FileStream(Path.Combine(Root, "huge.bin"), FileMode.Create)) sparse.SetLength(size);

        using var head = new EngineWebRequest(_host.CdnUrl + "/huge.bin", "HEAD");
        await head.SendWebRequest();
        using var tail = new EngineWebRequest(_host.CdnUrl + "/huge.bin", EngineWebRequest.MethodGet, new DownloadHandlerBuffer());
        tail.SetRequestHeader("Range", "bytes=" + (size - 10) + "-");
        await tail.SendWebRequest();

        Assert.Equal(size, head.ContentLength);
        // Both ends of a content range are inclusive, so size - 10 to size - 1 covers ten bytes.
        Assert.Equal("bytes " + (size - 10) + "-" + (size - 1) + "/" + size, tail.GetResponseHeader("Content-Range"));
        Assert.Equal(10, tail.DownloadedBytes);
    }

    [Fact]
    public async Task The_time_out_counts_whole_seconds_on_the_transport_clock()
    {
        var clock = new FakeTimeProvider();
        // Set before the request is sent, so that its deadline is measured on the fake clock from
        // the start.
        WebRequestTransport.Clock = clock;
        File.WriteAllBytes(Path.Combine(Root, "slow.bin"), new byte[10_000]);
        var stall = _host.Cdn!.AddFault("slow.bin", CdnFault.StallAfter(10));
        using var request = EngineWebRequest.Get(_host.CdnUrl + "/slow.bin");
        request.Timeout = 2;

        var operation = request.SendWebRequest();
        // The clock must not move before the request is under way, so the test first waits until
        // the server has reached the stall.
        await stall.Reached;
        // At 1.9 of 2 seconds the request must still be running; the further 0.1 reaches the limit
        // exactly.
        clock.Advance(TimeSpan.FromSeconds(1.9));
        Assert.False(operation.IsDone);
        clock.Advance(TimeSpan.FromSeconds(0.1));
        await operation;

        Assert.Equal(WebRequestResult.ConnectionError, request.Result);
        Assert.Equal("Request timeout", request.Error);
    }

    /// <summary>
    /// With (2, 5) the whole-request limit is nearer and ends the request at 2 seconds with the
    /// plain message. With (10, 3) the idle limit is nearer and ends it at 3 seconds with the
    /// message that names it.
    /// </summary>
    [Theory]
    [InlineData(2, 5, "Request timeout")]
    [InlineData(10, 3, "Request timeout: no data received for 3 seconds")]
    public async Task The_nearer_of_the_time_out_and_the_idle_time_out_ends_a_stalled_request(int timeout, int idle, string error)
    {
        var clock = new FakeTimeProvider();
        WebRequestTransport.Clock = clock;
        File.WriteAllBytes(Path.Combine(Root, "stalled.bin"), new byte[10_000]);
        var stall = _host.Cdn!.AddFault("stalled.bin", CdnFault.StallAfter(10));
        using var request = EngineWebRequest.Get(_host.CdnUrl + "/stalled.bin");
        request.Timeout = timeout;
        request.IdleTimeout = TimeSpan.FromSeconds(idle);

        var operation = request.SendWebRequest();
        await stall.Reached;
        // The first bytes may still be on their way: the idle clock is measured from the last of them.
        while (request.DownloadedBytes < 10) await Task.Yield();
        var first = Math.Min(timeout, idle);
        clock.Advance(TimeSpan.FromSeconds(first - 0.1));
        Assert.False(operation.IsDone);
        clock.Advance(TimeSpan.FromSeconds(0.1));
        // A timer set for the farther deadline would never fire on this clock: the wait is bounded in real time.
        await operation.WaitAsync().WaitAsync(TimeSpan.FromSeconds(20));

        Assert.Equal(WebRequestResult.ConnectionError, request.Result);
        Assert.Equal(error, request.Error);
    }

    [Fact]
    public async Task A_server_certificate_the_platform_does_not_trust_is_rejected()
    {
        using var key = RSA.Create(2048);
        var certificateRequest = new CertificateRequest("CN=127.0.0.1", key, HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1);
        var names = new SubjectAlternativeNameBuilder();
        // The certificate names the loopback address and is in date, which leaves its lack of a
        // trusted issuer as the ground for rejecting it.
        names.AddIpAddress(System.Net.IPAddress.Loopback);
        certificateRequest.CertificateExtensions.Add(names.Build());
        using var certificate = certificateRequest.CreateSelfSigned(DateTimeOffset.UtcNow.AddDays(-1), DateTimeOffset.UtcNow.AddDays(1));
        await using var tls = await LocalBackendHost.StartAsync(new LocalBackendOptions { CdnRoot = Root, HttpsCertificate = certificate });
        File.WriteAllText(Path.Combine(Root, "t.txt"), "secret");
        Assert.StartsWith("https://", tls.BaseUrl, StringComparison.Ordinal);

        using var request = EngineWebRequest.Get(tls.CdnUrl + "/t.txt");
        await request.SendWebRequest();

        Assert.Equal(WebRequestResult.ConnectionError, request.Result);
        Assert.False(string.IsNullOrEmpty(request.Error));
        // There is no status code and the CDN counted no request: the connection failed before any
        // HTTP was exchanged.
        Assert.Equal(0, request.ResponseCode);
        Assert.Equal(0, tls.Cdn!.RequestCount);
    }

    [Fact]
    public async Task Sends_held_until_a_starting_server_is_ready_go_out_then_and_later_requests_send_at_once()
    {
        File.WriteAllText(Path.Combine(Root, "h.txt"), "held");
        var ready = new TaskCompletionSource();
        WebRequestTransport.HoldSendsUntil(ready.Task);

        using var held = EngineWebRequest.Get(_host.CdnUrl + "/h.txt");
        var sending = held.SendWebRequest().WaitAsync();
        using var aborted = EngineWebRequest.Get(_host.CdnUrl + "/h.txt");
        var abortedSending = aborted.SendWebRequest().WaitAsync();
        aborted.Abort();
        // An abort has to end the wait of a request that is still held, without the hold being
        // lifted.
        await abortedSending.WaitAsync(TimeSpan.FromSeconds(20));
        // Gives a send that ignored the hold real time to reach the server; checked at once, the
        // count of 0 would prove little.
        await Task.Delay(200);
        Assert.False(sending.IsCompleted);
        Assert.Equal(0, _host.Cdn!.RequestCount);

        // The awaited task fails, and the held request still goes out: the hold lasts until the
        // task ends, however it ends.
        ready.SetException(new InvalidOperationException("the server could not start"));
        await sending.WaitAsync(TimeSpan.FromSeconds(20));
        Assert.Equal(WebRequestResult.Success, held.Result);
        Assert.Equal("held", held.DownloadHandler!.Text);
        Assert.NotEqual(WebRequestResult.Success, aborted.Result);

        using var later = EngineWebRequest.Get(_host.CdnUrl + "/h.txt");
        await later.SendWebRequest();
        Assert.Equal(WebRequestResult.Success, later.Result);
        // The held request and the later one make two; the aborted one did not reach the server.
        Assert.Equal(2, _host.Cdn.RequestCount);
    }

    /// <summary>
    /// Reports directly on the calling thread. Progress&lt;T&gt; would instead post each report to
    /// the context it was created in, adding items to the queue whose length the tests check.
    /// </summary>
    private sealed class ListProgress(List<float> into) : IProgress<float>
    {
        public void Report(float value) => into.Add(value);
    }

    /// <summary>A main-thread context pumped by the test, like the frame loop's.</summary>
    private sealed class PumpedContext : SynchronizationContext
    {
        /// <summary>
        /// Posts may come from other threads while the test thread counts and takes items, so the
        /// collection has to be thread-safe. It hands items out in the order they were added.
        /// </summary>
        private readonly BlockingCollection<(SendOrPostCallback, object?)> _queue = new();

        public override void Post(SendOrPostCallback d, object? state) => _queue.Add((d, state));

        /// <summary>
        /// Makes this the current context of the calling thread only while the action runs, and
        /// restores the previous one even when the action throws. An await begun inside captures
        /// this context, so its continuation is queued here until a pump.
        /// </summary>
        public void RunInside(Action action)
        {
            var previous = Current;
            SetSynchronizationContext(this);
            try
            {
                action();
            }
            finally
            {
                SetSynchronizationContext(previous);
            }
        }

        public int Queued => _queue.Count;

        /// <summary>Runs everything queued before this pump; waits for a first item when none is queued.</summary>
        public void Pump()
        {
            // The limit of 20 seconds turns a post that never comes into a failed test instead of
            // a hang.
            if (!_queue.TryTake(out var first, TimeSpan.FromSeconds(20))) throw new TimeoutException();
            // Counted after the first item is taken and before any callback runs, so that work
            // posted by the callbacks waits for the next pump. With three items queued, rest is 2.
            var rest = _queue.Count;
            RunInside(() =>
            {
                first.Item1(first.Item2);
                for (var i = 0; i < rest && _queue.TryTake(out var item); i++) item.Item1(item.Item2);
            });
        }
    }
}
