/*
 * Runs the web texture utility against a local CDN host, with scripted faults in place of a bad
 * network and a fake clock in place of real retry delays. The constructor fills the CDN folder,
 * starts the host, and points the utility's static base URL and downloader clock at this test
 * before starting the game side. Tests then register callbacks, pump frames until the downloads
 * reach a state, and check callbacks, download states and the host's request count.
 */
using Microsoft.Extensions.Time.Testing;
using Platform.Assets;
using QZEngine.Runtime.UniBundles;
using QZTools.LocalBackend;
using QZTools.LocalBackend.Cdn;

namespace QZEngine.Runtime.Tests.Bundles;

public sealed class WebTextureTests : BundleServiceTest
{
    private readonly FakeTimeProvider _clock = new();
    private readonly LocalBackendHost _host;
    private readonly string _cdn;

    public WebTextureTests()
    {
        _cdn = Path.Combine(Root, "cdn");
        var icons = Path.Combine(_cdn, "HotUpdate/icons");
        Directory.CreateDirectory(icons);
        // Eleven names for the same picture give eleven distinct URLs, one more than the ten
        // downloads that may run at once.
        for (var i = 0; i < 11; i++)
            File.Copy(Path.Combine(BundleProject.RepositoryRoot(), "samples/Game/Assets/BundleResources/ui/icons/star.png"), Path.Combine(icons, $"star{i}.png"));
        _host = StartCdn(_cdn);
        WebTextureUtil.HotUpdateBaseUrl = () => _host.CdnUrl;
        WebTextureUtil.Downloader.Clock = _clock;
        Started();
    }

    private static WebTextureDownloader Downloader => WebTextureUtil.Downloader;

    [Fact]
    public void A_texture_whose_first_attempt_fails_arrives_after_the_retry_delay_to_every_merged_request()
    {
        _host.Cdn!.AddFault("HotUpdate/icons/star0.png", CdnFault.Status(500));
        var received = new List<(int, Texture2D?)>();
        WebTextureUtil.OnRequestWebResources("icons/star0.png", t => received.Add((1, t)));
        WebTextureUtil.OnRequestWebResources("icons/star0.png", t => received.Add((2, t)));
        // Two requests for one URL share a single download, which keeps both callbacks.
        var download = Assert.Single(Downloader.Downloads);

        RunUntil(() => download.State == DownloadState.Error);
        Assert.Equal(1, download.RetryTime);
        // The fake clock stands still, so these frames must not start the retry however much real
        // time passes.
        Frame();
        Frame();
        Assert.Equal(DownloadState.Error, download.State);

        _clock.Advance(TimeSpan.FromMilliseconds(2001));
        RunUntil(() => received.Count == 2);

        Assert.Equal(new[] { 1, 2 }, received.Select(r => r.Item1));
        var texture = received[0].Item2!;
        Assert.Same(texture, received[1].Item2);
        Assert.True(texture.Width > 0);
        // The request is released once its texture is taken.
        Assert.Null(download.Request);
        // One failed request and one retry; the merged second caller added none.
        Assert.Equal(2, _host.Cdn.RequestCount);
        Frame();
        Assert.Empty(Downloader.Downloads);

        Texture2D? cached = null;
        // Asks by full URL instead of relative path. The callback has to run inside this call,
        // since no frame follows before the check.
        WebTextureUtil.OnRequestWebTexture(WebTextureUtil.GetWebResourcesUrl("icons/star0.png"), t => cached = t);
        Assert.Same(texture, cached);
        Assert.Equal(2, _host.Cdn.RequestCount);
    }

    [Fact]
    public void A_url_that_fails_three_times_calls_back_without_texture_and_is_not_cached()
    {
        // With -1 the fault stays for every attempt, whereas the first test's fault, added without
        // a count, hits one request only.
        _host.Cdn!.AddFault("HotUpdate/icons/star1.png", CdnFault.Status(404), -1);
        var calls = 0;
        Texture2D? got = null;
        WebTextureUtil.OnRequestWebResources("icons/star1.png", t => { calls++; got = t; });

        for (var attempt = 0; attempt < 3 && calls == 0; attempt++)
        {
            // The callback count is tested first because a finished download leaves the list, and
            // reading index 0 would then throw.
            RunUntil(() => calls > 0 || Downloader.Downloads[0].State == DownloadState.Error);
            _clock.Advance(TimeSpan.FromMilliseconds(2001));
            Frame();
        }

        RunUntil(() => calls > 0);
        Assert.Equal(1, calls);
        Assert.Null(got);
        Assert.Equal(3, _host.Cdn.RequestCount);
        Assert.Null(Downloader.GetCached(WebTextureUtil.GetWebResourcesUrl("icons/star1.png")));
    }

    [Fact]
    public void An_eleventh_download_waits_until_one_of_ten_finishes_and_disposal_drops_the_callbacks()
    {
        var stalls = new List<CdnFault>();
        // The stalled responses hold ten downloads in progress until released, so the limit can be
        // observed; star10 gets no fault.
        for (var i = 0; i < 10; i++) stalls.Add(_host.Cdn!.AddFault($"HotUpdate/icons/star{i}.png", CdnFault.StallAfter(0), -1));
        var called = new List<int>();
        for (var i = 0; i < 11; i++)
        {
            // The loop variable is shared by all the lambdas; without this copy each callback
            // would record 11.
            var index = i;
            WebTextureUtil.OnRequestWebResources($"icons/star{i}.png", _ => called.Add(index));
        }

        Frame();
        Frame();
        Frame();
        Assert.Equal(10, Downloader.Downloads.Count(d => d.State == DownloadState.Downloading));
        Assert.Equal(DownloadState.Pending, Downloader.Downloads[10].State);

        stalls[0].Release();
        RunUntil(() => called.Contains(0));
        // Indexing from the end finds star10 whether or not the finished star0 has already left
        // the list.
        Assert.EndsWith("star10.png", Downloader.Downloads[^1].Url, StringComparison.Ordinal);
        Assert.NotEqual(DownloadState.Pending, Downloader.Downloads[^1].State);

        // star10 has left the waiting state by now, so disposal comes with no frame in between; a
        // later callback would add 10 to the list, which must hold 0 alone.
        WebTextureUtil.DisposeAll();
        _host.Cdn!.ClearFaults();
        Frame();
        Frame();
        Assert.Empty(Downloader.Downloads);
        Assert.Equal(new[] { 0 }, called);
    }

    [Fact]
    public void A_web_resource_lies_below_the_hot_update_base_under_HotUpdate()
    {
        // The space stays as it is: the URL is joined, not escaped.
        Assert.Equal(_host.CdnUrl + "/HotUpdate/ui/a b.png", WebTextureUtil.GetWebResourcesUrl("ui/a b.png"));
    }

    public override void Dispose()
    {
        // The host goes first, while the base fixture it was started from is still intact.
        Stop(_host);
        base.Dispose();
    }
}
