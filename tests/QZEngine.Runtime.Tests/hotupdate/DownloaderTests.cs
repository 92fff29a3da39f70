/*
 * Checks the hot-update downloader against a local CDN that can be told to misbehave. The tests
 * publish synthetic files, start a download on the main thread and then advance frames by hand,
 * since the downloader starts files and retries as frames pass. They cover retries with byte
 * accounting, the limit on parallel transfers and the edge cases of an empty list and an invalid
 * limit. The CDN's request log shows how often a file was really fetched.
 */
using QZEngine.Runtime.HotUpdate.Download;
using QZTools.LocalBackend.Cdn;

namespace QZEngine.Runtime.Tests.HotUpdate;

public sealed class DownloaderTests : HotUpdateFlowTest, IClassFixture<HotUpdateBackend>
{
    public DownloaderTests(HotUpdateBackend backend) : base(backend)
    {
    }

    private Downloader NewDownloader(int cap, Dictionary<string, byte[]> files, Action<Downloader>? progress = null) =>
        new(cap, SyntheticVersions.Entries(files), HotUpdateLogger, FileService, Http, Service, "1.0.1", progress, BundlesPath);

    [Fact]
    public void Failed_files_take_back_their_bytes_switch_the_cdn_and_succeed_in_the_next_pass()
    {
        UseStage("Production");
        var files = SyntheticVersions.Files(12, 40_000);
        var folder = SyntheticVersions.Publish(Backend.CdnRoot, Platform, "1.0.1", files);
        // The two faults fail in different ways: f03 arrives with content that does not match its
        // MD5, while f07 breaks off after half of its 40,000 bytes.
        Backend.Cdn.AddFault(folder + "f03.bin." + SyntheticVersions.Hash(files["f03.bin"]), CdnFault.WrongBytes());
        Backend.Cdn.AddFault(folder + "f07.bin." + SyntheticVersions.Hash(files["f07.bin"]), CdnFault.CutAfter(20_000));
        var seen = new List<(long Finished, int Running)>();
        Downloader? downloader = null;
        downloader = NewDownloader(5, files, d => seen.Add((d.FinishedSize, d.Downloading)));

        Run(() => downloader.Start(false), seconds: 0.05f);

        foreach (var (name, bytes) in files) Assert.Equal(bytes, File.ReadAllBytes(DocumentPath(BundlesPath + name)));
        Assert.Equal(12 * 40_000, downloader.TotalSize);
        Assert.Equal(downloader.TotalSize, downloader.FinishedSize);
        Assert.Equal(1d, downloader.Fraction);
        // Bytes of a failed file must be subtracted before it is fetched again. If f03's 40,000
        // bytes stayed counted, the sum would end at 520,000 against a total of 480,000.
        Assert.All(seen, s => Assert.InRange(s.Finished, 0, downloader.TotalSize));
        Assert.All(seen, s => Assert.InRange(s.Running, 0, 5));
        Assert.Contains(LoggedErrors, e => e.EndsWith("f03.bin, md5 not match", StringComparison.Ordinal));
        Assert.Contains(LoggedWarnings, w => w == "UpdateRes not complete! remaining: 2");
        // One failed request and one good one: the file is left for the next pass and is not
        // fetched again after it succeeds.
        Assert.Equal(2, Backend.Cdn.Requests.Count(r => r.Path.StartsWith(folder + "f03.bin", StringComparison.Ordinal)));
        // Two failures switched the CDN twice: from the stage's CDN to backup 1, then backup 0.
        Assert.Contains(LoggedLines, l => l.Text.StartsWith("动态下载: [" + Backend.CdnUrl(0) + "/", StringComparison.Ordinal) && l.Text.EndsWith("True", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-3)]
    public void A_cap_below_one_is_refused(int cap)
    {
        // The helper only constructs the downloader, so the refusal comes from the constructor,
        // before any download can start.
        Assert.Throws<ArgumentOutOfRangeException>(() => NewDownloader(cap, SyntheticVersions.Files(1, 10)));
    }

    [Fact]
    public void An_empty_list_completes_within_the_call_and_a_total_of_zero_is_complete()
    {
        var downloader = NewDownloader(5, []);
        Task? task = null;

        OnMainThread(() => task = downloader.Start(false));

        // No frame has run, so completion must happen inside Start itself; code that waits for a
        // later frame would break this.
        Assert.True(task!.IsCompletedSuccessfully);
        Assert.Equal(0, downloader.TotalSize);
        // Finished over total would be 0 / 0 here, so a total of zero has to be treated as
        // complete.
        Assert.Equal(1d, downloader.Fraction);
    }

    [Fact]
    public void The_first_file_starts_within_the_call_and_one_more_each_frame()
    {
        UseStage();
        var files = SyntheticVersions.Files(8, 100);
        var folder = SyntheticVersions.Publish(Backend.CdnRoot, Platform, "1.0.1", files);
        // Stalling all paths without a use limit keeps started transfers open, so Downloading
        // counts starts and is not lowered by files that finish.
        var stall = Backend.Cdn.AddFault(CdnService.AnyPath, CdnFault.StallAfter(0), uses: -1);
        var downloader = NewDownloader(3, files);
        Task? task = null;

        OnMainThread(() => task = downloader.Start(false));
        Assert.Equal(1, downloader.Downloading);
        Frame();
        Assert.Equal(2, downloader.Downloading);
        Frame();
        Frame();
        Frame();
        // The count goes 1, 2, 3 and then stays there: the last two frames would have started a
        // fourth and fifth file if the cap of 3 did not hold.
        Assert.Equal(3, downloader.Downloading);

        // The stall has to be lifted before waiting, otherwise no transfer could finish and the
        // task would not complete.
        Backend.Cdn.ClearFaults();
        // Frames carry game time, so a file that fails under load still gets its pass pause and next pass.
        RunUntil(() => task!.IsCompleted, seconds: 0.05f);
        Assert.True(task!.IsCompletedSuccessfully);
        // Eight requests for eight files means that none was fetched twice, including those that
        // had been stalled.
        Assert.Equal(8, Backend.Cdn.Requests.Count(r => r.Path.StartsWith(folder, StringComparison.Ordinal)));
        GC.KeepAlive(stall);
    }
}
