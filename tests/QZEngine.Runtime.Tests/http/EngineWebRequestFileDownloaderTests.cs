/*
 * Runs EngineWebRequestFileDownloader against a local HTTP backend and checks its state, the files
 * it leaves on disk and the requests the CDN recorded. A typical test publishes bytes with Serve,
 * arms a CdnFault or plants files in _local, builds the downloader with Make and drives Start to
 * its end before asserting. Files must be planted before Make, because Initialize already inspects
 * the target and the temporary file. A partial download is found again through its name, target +
 * "." + hash + ".tmp", so a second downloader with the same target and hash carries on from the
 * first. Transport and settings are static, so they are reset around the tests.
 */
using System.Globalization;
using Microsoft.Extensions.Time.Testing;
using Platform.Engine;
using Platform.Web;
using QZEngine.Runtime.HotUpdate;
using QZEngine.Runtime.Utils;
using QZEngine.Runtime.Utils.Common;
using QZTools.LocalBackend.Cdn;

namespace QZEngine.Runtime.Tests.Http;

public sealed class EngineWebRequestFileDownloaderTests : HttpTestBase, IClassFixture<LocalBackendFixture>
{
    private const float Duration = StaticSetting.defaultTimeout;

    private readonly LocalBackendFixture _backend;
    private readonly string _local;

    /// <summary>
    /// xUnit builds a new instance for each test case, theory rows included, while the fixture is
    /// shared by the class. Recorded requests and armed faults therefore have to be cleared here,
    /// or RequestCount and Requests[^1] would reflect an earlier test.
    /// </summary>
    public EngineWebRequestFileDownloaderTests(LocalBackendFixture backend)
    {
        _backend = backend;
        _backend.Reset();
        WebRequestTransport.ResetForTests();
        StaticSetting.ResetForTests();
        _local = _backend.NewLocalFolder();
    }

    public override void Dispose()
    {
        // Tests change static state, such as the fake Clock, MaxDownloadLength and
        // DownloadIdleTimeout. Without these resets the values would carry over into whichever
        // test runs next in the process.
        _backend.Reset();
        WebRequestTransport.ResetForTests();
        StaticSetting.ResetForTests();
        base.Dispose();
    }

    [Fact]
    public void A_full_download_lands_at_the_target_with_progress_up_to_one()
    {
        var (url, bytes, hash) = Serve("full.bin", 700_000);
        // The test does not create the dynamicres folder, so success also shows that the
        // downloader makes the target's missing parent directory.
        var target = Path.Combine(_local, "dynamicres", "full.bin");
        var fractions = new List<float>();
        var downloader = Make(target, hash, resume: true);

        Run(() => downloader.Start(url, Duration, CancellationToken.None, new Progress(fractions)));

        Assert.True(downloader.IsSuccessDone);
        Assert.Equal(FileDownloadError.None, downloader.DownloadError);
        Assert.Equal(bytes, File.ReadAllBytes(target));
        Assert.False(File.Exists(downloader.TMPFileLocalPath));
        Assert.Equal(target + "." + hash + ".tmp", downloader.TMPFileLocalPath);
        // With no temporary file on disk there is nothing to resume, so even resume: true must
        // send a single request without a Range header.
        Assert.Null(Assert.Single(_backend.Cdn.Requests).Range);
        Assert.NotEmpty(fractions);
        Assert.All(fractions, f => Assert.InRange(f, 0f, 1f));
        Assert.Equal(1f, fractions[^1]);
    }

    [Fact]
    public void A_download_cut_half_way_resumes_from_the_partial_file()
    {
        var (url, bytes, hash) = Serve("cut.bin", 600_000);
        var target = Path.Combine(_local, "cut.bin");
        _backend.Cdn.AddFault("cut.bin", CdnFault.CutAfter(300_000));

        var first = Make(target, hash, resume: true);
        Run(() => first.Start(url, Duration, CancellationToken.None, null));
        // A dropped connection is reported as Timeout, the same value that error statuses, the
        // size cap and the idle limit give; only a content mismatch gives MD5NotMatch.
        Assert.Equal(FileDownloadError.Timeout, first.DownloadError);
        Assert.True(first.IsDone);
        // A dropped connection may lose what was in flight: the partial file is a prefix of at most the bytes sent.
        var partial = File.Exists(first.TMPFileLocalPath) ? File.ReadAllBytes(first.TMPFileLocalPath) : Array.Empty<byte>();
        Assert.InRange(partial.Length, 0, 300_000);
        Assert.Equal(bytes.AsSpan(0, partial.Length).ToArray(), partial);

        // A new downloader stands in for a later attempt: it shares only the target and hash with
        // the first, so whatever it resumes from comes from disk. Initialize must not take the
        // partial file for a finished one.
        var second = Make(target, hash, resume: true);
        Assert.False(second.IsDone);
        Run(() => second.Start(url, Duration, CancellationToken.None, null));

        Assert.True(second.IsSuccessDone);
        Assert.Equal(bytes, File.ReadAllBytes(target));
        // The cut may leave no bytes at all, and then the second attempt is a plain full download.
        // Otherwise the range starts at the partial length: 262,144 bytes on disk would ask for
        // "bytes=262144-".
        if (partial.Length > 0)
        {
            Assert.Equal("bytes=" + partial.Length + "-", _backend.Cdn.Requests[^1].Range);
            Assert.Contains(LoggedLines, l => l == "Current FileSize " + second.TMPFileLocalPath + ": " + partial.Length);
        }
    }

    [Fact]
    public void A_wrong_file_fails_the_hash_check_and_its_temporary_file_is_deleted()
    {
        var (url, _, hash) = Serve("wrong.bin", 100_000);
        var target = Path.Combine(_local, "wrong.bin");
        _backend.Cdn.AddFault("wrong.bin", CdnFault.WrongBytes());
        var downloader = Make(target, hash, resume: true);

        Run(() => downloader.Start(url, Duration, CancellationToken.None, null));

        Assert.Equal(FileDownloadError.MD5NotMatch, downloader.DownloadError);
        Assert.True(downloader.IsDone);
        Assert.False(downloader.IsSuccessDone);
        // If the mismatched temporary file stayed, the next attempt would resume from wrong bytes
        // and could not reach the expected hash.
        Assert.False(File.Exists(downloader.TMPFileLocalPath));
        Assert.False(File.Exists(target));
    }

    [Fact]
    public void A_server_that_ignores_the_range_makes_the_appended_file_fail_and_the_next_try_start_from_zero()
    {
        var (url, bytes, hash) = Serve("norange.bin", 50_000);
        var target = Path.Combine(_local, "norange.bin");
        // Plants a valid 1,000-byte prefix so that the first attempt sends a range. The server
        // answers with all 50,000 bytes, which are appended to make 51,000, and the hash check
        // fails although every received byte was right.
        File.WriteAllBytes(target + "." + hash + ".tmp", bytes.AsSpan(0, 1000).ToArray());
        _backend.Cdn.AddFault("norange.bin", CdnFault.IgnoreRange());

        var first = Make(target, hash, resume: true);
        Run(() => first.Start(url, Duration, CancellationToken.None, null));
        Assert.Equal(FileDownloadError.MD5NotMatch, first.DownloadError);
        Assert.False(File.Exists(first.TMPFileLocalPath));

        var second = Make(target, hash, resume: true);
        Run(() => second.Start(url, Duration, CancellationToken.None, null));
        Assert.True(second.IsSuccessDone);
        Assert.Null(_backend.Cdn.Requests[^1].Range);
    }

    [Theory]
    [InlineData(404)]
    [InlineData(500)]
    public void An_error_status_is_a_timeout_and_its_body_never_reaches_the_temporary_file(int status)
    {
        var (url, bytes, hash) = Serve("missing.bin", 10_000);
        var target = Path.Combine(_local, "missing.bin");
        var partial = bytes.AsSpan(0, 4000).ToArray();
        File.WriteAllBytes(target + "." + hash + ".tmp", partial);
        _backend.Cdn.AddFault("missing.bin", CdnFault.Status(status));
        var downloader = Make(target, hash, resume: true);

        Run(() => downloader.Start(url, Duration, CancellationToken.None, null));

        Assert.Equal(FileDownloadError.Timeout, downloader.DownloadError);
        Assert.True(downloader.IsDone);
        Assert.False(downloader.IsSuccessDone);
        // The 4,000 good bytes must survive unchanged, so a later attempt can still resume; an
        // appended error page would spoil the hash.
        Assert.Equal(partial, File.ReadAllBytes(downloader.TMPFileLocalPath));
        Assert.False(File.Exists(target));
    }

    [Fact]
    public void An_endless_body_stops_at_the_size_cap_and_its_temporary_file_is_deleted()
    {
        // 1024 * 1024 is the 1048576 that the log assertion below expects, so the two must change
        // together.
        StaticSetting.MaxDownloadLength = 1024 * 1024;
        var target = Path.Combine(_local, "endless.bin");
        // Any decimal number serves as the hash here: it only has to get past the digits check,
        // since the size cap ends the download with Timeout and not with a hash mismatch.
        var downloader = Make(target, "12345", resume: true);

        Run(() => downloader.Start(_backend.Url("/endless"), Duration, CancellationToken.None, null));

        Assert.Equal(FileDownloadError.Timeout, downloader.DownloadError);
        // Unlike an error status, which also gives Timeout but keeps the partial file, exceeding
        // the cap discards what was written.
        Assert.False(File.Exists(downloader.TMPFileLocalPath));
        Assert.False(File.Exists(target));
        Assert.Contains(LoggedLines, l => l.Contains("The body is longer than the 1048576 bytes allowed", StringComparison.Ordinal));
    }

    [Fact]
    public void A_stalled_server_hits_the_idle_time_out()
    {
        var clock = new FakeTimeProvider();
        // Set before Start so that the request's idle timer runs on the fake clock. Time then
        // moves only through Advance, and the 3 seconds cost no real waiting.
        WebRequestTransport.Clock = clock;
        StaticSetting.DownloadIdleTimeout = TimeSpan.FromSeconds(3);
        var (url, _, hash) = Serve("stall.bin", 100_000);
        var stall = _backend.Cdn.AddFault("stall.bin", CdnFault.StallAfter(20_000));
        var downloader = Make(Path.Combine(_local, "stall.bin"), hash, resume: true);

        var progress = new LatestProgress();
        Run(async () =>
        {
            var start = downloader.Start(url, 0, CancellationToken.None, progress);
            // Reached tells only how far the server got, not what the client has read. The
            // progress loop closes that gap: 20,000 of 100,000 bytes is 0.2, so once that is
            // reported no more data can arrive to restart the timer. Task.Yield gives the thread
            // back so that pending reads can finish.
            await stall.Reached;
            // A chunk still in flight would restart the idle timer after the clock moved.
            while (progress.Value < 0.2f) await Task.Yield();
            clock.Advance(TimeSpan.FromSeconds(3));
            await start;
        });

        Assert.Equal(FileDownloadError.Timeout, downloader.DownloadError);
        Assert.True(downloader.IsDone);
        Assert.Contains(LoggedLines, l => l.Contains("Request timeout: no data received for 3 seconds", StringComparison.Ordinal));
    }

    [Fact]
    public void Cancelling_the_token_while_the_request_runs_gives_canceled()
    {
        var (url, _, hash) = Serve("cancel.bin", 100_000);
        var stall = _backend.Cdn.AddFault("cancel.bin", CdnFault.StallAfter(20_000));
        var downloader = Make(Path.Combine(_local, "cancel.bin"), hash, resume: true);
        using var cancel = new CancellationTokenSource();

        Run(async () =>
        {
            var start = downloader.Start(url, Duration, cancel.Token, null);
            // Waiting for the stall makes sure that the request is under way and cannot complete
            // before the cancel. Awaiting start afterwards must not throw: cancellation comes back
            // through DownloadError, not as an exception.
            await stall.Reached;
            cancel.Cancel();
            await start;
        });

        Assert.Equal(FileDownloadError.Canceled, downloader.DownloadError);
        Assert.True(downloader.IsDone);
        Assert.False(downloader.IsSuccessDone);
    }

    [Fact]
    public void A_correct_target_already_in_place_needs_no_request()
    {
        var (url, bytes, hash) = Serve("inplace.bin", 20_000);
        var target = Path.Combine(_local, "inplace.bin");
        File.WriteAllBytes(target, bytes);

        var downloader = Make(target, hash, resume: true);
        // Initialize alone hashes the existing target and settles the outcome, so the Start that
        // follows has nothing to do and sends no request.
        Assert.True(downloader.IsSuccessDone);
        Run(() => downloader.Start(url, Duration, CancellationToken.None, null));

        Assert.True(downloader.IsSuccessDone);
        Assert.Equal(0, _backend.Cdn.RequestCount);
        Assert.Equal(bytes, File.ReadAllBytes(target));
    }

    [Fact]
    public void Initialize_deletes_a_wrong_target_and_moves_a_correct_temporary_file_into_place()
    {
        var (_, bytes, hash) = Serve("init.bin", 20_000);
        var target = Path.Combine(_local, "init.bin");
        File.WriteAllText(target, "stale");
        File.WriteAllBytes(target + "." + hash + ".tmp", bytes);

        // Passing resume: false does not stop a temporary file that already matches the hash from
        // being adopted; the stale target is removed to make room for it.
        var downloader = Make(target, hash, resume: false);

        Assert.True(downloader.IsSuccessDone);
        Assert.Equal(bytes, File.ReadAllBytes(target));
        Assert.False(File.Exists(downloader.TMPFileLocalPath));
    }

    [Fact]
    public void A_full_length_bad_temporary_file_is_dropped_on_416_and_the_next_try_starts_from_zero()
    {
        var (url, bytes, hash) = Serve("full-bad.bin", 30_000);
        var target = Path.Combine(_local, "full-bad.bin");
        var temporary = target + "." + hash + ".tmp";
        File.WriteAllBytes(temporary, new byte[bytes.Length]);

        var first = Make(target, hash, resume: true);
        // Initialize keeps a temporary file that fails the hash, since it cannot tell a bad file
        // from an unfinished one.
        Assert.True(File.Exists(temporary));
        Run(() => first.Start(url, Duration, CancellationToken.None, null));
        Assert.Equal(FileDownloadError.Timeout, first.DownloadError);
        // The last valid offset of a 30,000-byte file is 29,999, so this range cannot be
        // satisfied. Were the file kept after the 416, each retry would ask for the same range and
        // fail again.
        Assert.Equal("bytes=30000-", _backend.Cdn.Requests[^1].Range);
        Assert.False(File.Exists(temporary));

        var second = Make(target, hash, resume: true);
        Run(() => second.Start(url, Duration, CancellationToken.None, null));
        Assert.True(second.IsSuccessDone);
        Assert.Null(_backend.Cdn.Requests[^1].Range);
        Assert.Equal(bytes, File.ReadAllBytes(target));
    }

    /// <summary>
    /// The hash becomes part of the temporary file's name, so it is checked before any path is
    /// built. The rows include a letter, path separators and 18446744073709551616, which is all
    /// digits but one more than a ulong can hold.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("12a")]
    [InlineData("1/../../evil")]
    [InlineData("18446744073709551616")]
    public void An_expected_hash_that_is_not_decimal_digits_never_becomes_a_path(string hash)
    {
        var (url, _, _) = Serve("badhash.bin", 1000);
        var target = Path.Combine(_local, "badhash.bin");

        var downloader = Make(target, hash, resume: true);
        Run(() => downloader.Start(url, Duration, CancellationToken.None, null));

        Assert.True(downloader.IsDone);
        Assert.Equal(FileDownloadError.MD5NotMatch, downloader.DownloadError);
        Assert.Equal(string.Empty, downloader.TMPFileLocalPath);
        Assert.Equal(0, _backend.Cdn.RequestCount);
        Assert.Single(Directory.GetFileSystemEntries(_backend.Folder, "local-*"), d => d == _local);
        Assert.Empty(Directory.GetFileSystemEntries(_local));
    }

    [Fact]
    public void A_download_completes_on_the_main_thread_through_the_engine_frame_loop()
    {
        var (url, bytes, hash) = Serve("loop.bin", 300_000);
        var target = Path.Combine(_local, "loop.bin");
        var mainThread = Environment.CurrentManagedThreadId;
        var downloader = Make(target, hash, resume: true);
        var fractions = new List<(float Value, int Thread)>();
        var resumedOn = 0;

        Task? run = null;
        // Download has to start on the loop: Progress<float> captures the current synchronization
        // context when constructed, and that is what brings its callbacks to the main thread. The
        // call also assigns run before RunUntil first reads it.
        OnLoop(() => run = Download());
        var frames = RunUntil(() => run!.IsCompleted);

        Assert.True(run!.IsCompletedSuccessfully);
        Assert.True(downloader.IsSuccessDone);
        Assert.Equal(bytes, File.ReadAllBytes(target));
        Assert.Equal(mainThread, EngineLoop.MainThreadId);
        Assert.Equal(mainThread, resumedOn);
        Assert.All(fractions, f => Assert.Equal(mainThread, f.Thread));
        Assert.True(frames > 0);

        async Task Download()
        {
            await downloader.Start(url, Duration, CancellationToken.None,
                new Progress<float>(f => fractions.Add((f, Environment.CurrentManagedThreadId))));
            resumedOn = Environment.CurrentManagedThreadId;
        }
    }

    /// <summary>
    /// Initialize may already finish the job, by accepting a correct target or temporary file or by
    /// rejecting the hash, so callers can assert on the result before calling Start.
    /// </summary>
    private EngineWebRequestFileDownloader Make(string target, string hash, bool resume)
    {
        var downloader = new EngineWebRequestFileDownloader { QueueItemLogger = KeyedLogger(LoggerKeys.Bundle) };
        downloader.Initialize(target, hash, resume);
        return downloader;
    }

    /// <summary>
    /// Seeding with the length makes the content repeatable for a given size. The hash is taken
    /// from the file on the CDN's disk, so it must follow AddCdnFile, and it is formatted as
    /// culture-independent decimal digits, the form the downloader accepts.
    /// </summary>
    private (string Url, byte[] Bytes, string Hash) Serve(string name, int length)
    {
        var bytes = _backend.AddCdnFile(name, length, seed: length);
        var hash = IOUtils.WyHashFile(Path.Combine(_backend.Cdn.Root, name)).ToString(CultureInfo.InvariantCulture);
        return (_backend.CdnUrl(name), bytes, hash);
    }

    /// <summary>
    /// Adds on the reporting thread at once, whereas System.Progress&lt;float&gt; would post the
    /// callback, so values are in the list before Start's task ends.
    /// </summary>
    private sealed class Progress(List<float> into) : IProgress<float>
    {
        public void Report(float value) => into.Add(value);
    }

    private sealed class LatestProgress : IProgress<float>
    {
        /// <summary>
        /// Read by the polling test while the download reports, possibly from another thread; the
        /// volatile access keeps the loop from spinning on an old value.
        /// </summary>
        private float _value;

        public float Value => Volatile.Read(ref _value);

        public void Report(float value) => Volatile.Write(ref _value, value);
    }
}
