/*
 * Tests how dynamic bundles travel from a local HTTP backend into the documents folder, where
 * their hash is checked before they are loaded. The constructor puts the built bundle on the CDN,
 * and Publish then lists its address and hash in Files.Files under the bundle name, which a
 * download needs to succeed. Some tests enter through Helper and cover download and load together;
 * others call the download queue, the service or a BundleDownloader directly to isolate one step.
 * Transfers finish while RunUntil steps frames.
 */
using Platform.Engine;
using QZEngine.Runtime.HotUpdate;
using QZEngine.Runtime.Meta;
using QZEngine.Runtime.Tests.Http;
using QZEngine.Runtime.UniBundles;
using QZEngine.Runtime.UniBundles.LoaderQueue;

namespace QZEngine.Runtime.Tests.Bundles;

/// <summary>Dynamic bundles from the local CDN on 127.0.0.1.</summary>
public sealed class BundleDownloadTests : BundleServiceTest, IClassFixture<LocalBackendFixture>
{
    /// <summary>
    /// The asset path that callers ask for; _name holds the bundle name derived from it, which keys
    /// the file list and names the files on disk.
    /// </summary>
    private const string Hero = "dynamicres/heroes/hero1_info";
    private readonly LocalBackendFixture _backend;
    private readonly string _name;

    public BundleDownloadTests(LocalBackendFixture backend) : base(TestProject.IOS)
    {
        Started();
        _backend = backend;
        // The backend is a class fixture shared by these tests, so it is reset to keep one test's
        // requests from showing up in the next, such as in the check for zero requests.
        _backend.Reset();
        _name = LoaderProject.BundleOf(Hero, Build);
        var target = Path.Combine(_backend.Cdn.Root, CdnObject(_name));
        Directory.CreateDirectory(Path.GetDirectoryName(target)!);
        // Overwriting is allowed because the shared CDN folder may still hold the copy from an
        // earlier test.
        File.Copy(BundlePath(_name), target, true);
    }

    private string BundlePath(string bundleName) => Path.Combine(Build.BundlesDir, bundleName);

    private string DocumentPath(string bundleName) => Path.Combine(DocumentBundles, bundleName);

    /// <summary>
    /// Hashes the built bundle, not the copy in the documents folder, so a damaged copy cannot
    /// change the expected value.
    /// </summary>
    private string Hash(string bundleName) => QZTools.BundleBuilder.BundleBuild.Hash(File.ReadAllBytes(BundlePath(bundleName)));

    /// <summary>The CDN object of a bundle: its name, ".", its hash, below the version folder.</summary>
    private string CdnObject(string bundleName) => "1.0/Bundles/" + LoaderProject.Platform + "/" + bundleName + "." + Hash(bundleName);

    /// <summary>
    /// Only null falls back to the correct address or hash; any other string is listed as given,
    /// which lets a test break one value and keep the other right.
    /// </summary>
    private void Publish(string? url = null, string? hash = null) =>
        Files.Files[_name] = (url ?? _backend.CdnUrl(CdnObject(_name)), hash ?? Hash(_name));

    [Fact]
    public void A_dynamic_bundle_is_downloaded_checked_and_loaded()
    {
        Publish();

        var task = Start(() => Helper.GetAssetAsync<TextAsset>(Hero, Priority.Normal, false, false));
        RunUntil(() => task.IsCompleted);

        Assert.Equal("hero one", ResultOf(task)!.Text);
        Assert.Equal(File.ReadAllBytes(BundlePath(_name)), File.ReadAllBytes(DocumentPath(_name)));
    }

    [Fact]
    public void The_download_reports_its_progress_up_to_one()
    {
        Publish();
        var reports = new List<float>();
        var info = new BundleItemDownloaderInfo(_name, DocumentPath(_name), reports.Add);

        // Enqueues on the download queue itself, so the result is the transfer's success alone and
        // no bundle is loaded afterwards.
        var task = Start(() => Service.ResourceQueue.Download.Enqueue(info, CancellationToken.None, Priority.Low, true));
        RunUntil(() => task.IsCompleted);

        Assert.True(ResultOf(task));
        Assert.NotEmpty(reports);
        Assert.Equal(1f, reports[^1]);
    }

    [Fact]
    public void A_bundle_already_in_place_with_the_right_hash_needs_no_transfer()
    {
        // Nothing is served at this address, so the download can succeed only by accepting the
        // file already in place.
        Publish(url: _backend.Url("/nothing-here"));
        Directory.CreateDirectory(Path.GetDirectoryName(DocumentPath(_name))!);
        File.Copy(BundlePath(_name), DocumentPath(_name));

        var download = Start(() => Helper.GetAssetBundleInfo(Hero, false, false)!.DownloadBundleAsync(true, Priority.Normal));

        // Checked before any frame is run: comparing the hash completes within the call.
        Assert.True(download.IsCompletedSuccessfully);
        Assert.True(ResultOf(download));
    }

    [Fact]
    public void A_document_copy_with_a_wrong_hash_is_replaced_by_a_new_download()
    {
        Publish();
        Directory.CreateDirectory(Path.GetDirectoryName(DocumentPath(_name))!);
        // These bytes do not match the listed hash, so loading them is ruled out and the proper
        // text can only come from a fresh transfer.
        File.WriteAllText(DocumentPath(_name), "damaged");

        var task = Start(() => Helper.GetAssetAsync<TextAsset>(Hero, Priority.Normal, false, false));
        RunUntil(() => task.IsCompleted);

        Assert.Equal("hero one", ResultOf(task)!.Text);
    }

    [Fact]
    public void A_failed_transfer_logs_its_kind_and_the_next_load_downloads_again()
    {
        Publish(url: _backend.CdnUrl("missing/" + _name));

        var failed = Start(() => Helper.GetAssetAsync<TextAsset>(Hero, Priority.Normal, false, false));
        RunUntil(() => failed.IsCompleted);

        Assert.Null(ResultOf(failed));
        Assert.Contains("download bundle error Request Timeout: " + _backend.CdnUrl("missing/" + _name), LoggedErrors);
        Assert.Contains("download " + _name + " failed", LoggedErrors);
        // Only the address is corrected. The second load succeeds because the failure was not kept
        // as the bundle's final result.
        Publish();
        var again = Start(() => Helper.GetAssetAsync<TextAsset>(Hero, Priority.Normal, false, false));
        RunUntil(() => again.IsCompleted);
        Assert.Equal("hero one", ResultOf(again)!.Text);
    }

    [Fact]
    public void Without_an_expected_hash_the_file_in_place_stays_and_the_request_fails_with_no_url()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(DocumentPath(_name))!);
        File.Copy(BundlePath(_name), DocumentPath(_name));
        // Nothing was published, so the file list has no entry for this name. The downloader is
        // driven by hand, and Init has to come before BeginProcess.
        var item = new BundleDownloader { QueueItemLogger = Logger };

        item.Init<object>(new BundleItemInfo(_name, DocumentPath(_name)), CancellationToken.None, Priority.Normal, true);
        var process = Start(() => item.BeginProcess(null));

        Assert.False(ResultOf(process));
        Assert.Equal(FileDownloadError.NoUrl, item.DownloadError);
        Assert.Contains("download bundle error no url or hash: " + _name, LoggedErrors);
        // With no hash to compare, the file can be neither accepted nor judged damaged, so it must
        // be left byte for byte as it was.
        Assert.Equal(File.ReadAllBytes(BundlePath(_name)), File.ReadAllBytes(DocumentPath(_name)));
    }

    [Fact]
    public void Without_an_address_the_request_fails_with_no_url()
    {
        // The hash stays correct here, so the missing address alone causes the failure.
        Publish(url: "");

        var task = Start(() => Helper.GetAssetAsync<TextAsset>(Hero, Priority.Normal, false, false));
        RunUntil(() => task.IsCompleted);

        Assert.Null(ResultOf(task));
        Assert.Contains("download bundle error no url or hash: " + _name, LoggedErrors);
    }

    [Fact]
    public void A_link_planted_in_the_documents_folder_cannot_redirect_a_download_out_of_it()
    {
        Publish();
        var outside = Directory.CreateTempSubdirectory("qz-outside-");
        try
        {
            var dynamicFolder = Path.GetDirectoryName(DocumentPath(_name))!;
            // The parent must exist and the dynamic folder itself must not, because creating a
            // link fails on a path that is already taken.
            Directory.CreateDirectory(Path.GetDirectoryName(dynamicFolder)!);
            if (Directory.Exists(dynamicFolder)) Directory.Delete(dynamicFolder, recursive: true);
            Directory.CreateSymbolicLink(dynamicFolder, outside.FullName);

            // The same refusal is checked on two routes, an asset load and a plain file download.
            var task = Start(() => Helper.GetAssetAsync<TextAsset>(Hero, Priority.Normal, false, false));
            RunUntil(() => task.IsCompleted);
            var download = Start(() => Service.DownloadFile(_name, Priority.Low, null));
            RunUntil(() => download.IsCompleted);

            Assert.Null(ResultOf(task));
            Assert.False(ResultOf(download));
            Assert.Empty(outside.GetFileSystemInfos());
            Assert.Contains(LoggedErrors, e => e.Contains("leads out of the documents folder through a link", StringComparison.Ordinal));
            // Zero requests show that the link is noticed before the transfer starts, not when the
            // file is written.
            Assert.Equal(0, _backend.Cdn.RequestCount);
        }
        finally
        {
            // Runs even when an assertion fails, so the temporary folder does not stay behind.
            outside.Delete(recursive: true);
        }
    }

    /// <summary>
    /// The cases cover parent steps, a single-dot step, a leading slash, backslashes, an empty
    /// segment and a drive letter.
    /// </summary>
    [Theory]
    [InlineData("dynamicres/../../victim")]
    [InlineData("dynamicres/./victim")]
    [InlineData("/dynamicres/victim")]
    [InlineData("dynamicres\\..\\victim")]
    [InlineData("dynamicres//victim")]
    [InlineData("c:/dynamicres/victim")]
    public void An_unsafe_bundle_name_fails_before_any_downloader_touches_a_file(string name)
    {
        var victim = DocumentPath("victim");
        Directory.CreateDirectory(Path.GetDirectoryName(victim)!);
        File.WriteAllText(victim, "keep me");
        // The bad name gets a full entry with address and hash, so the refusal can come only from
        // the name. The listed hash does not match the victim file, so a downloader that went on
        // would replace it and the last check would fail.
        Files.Files[name] = (_backend.CdnUrl(CdnObject(_name)), "12345");
        var item = new BundleDownloader { QueueItemLogger = Logger };

        item.Init<object>(new BundleItemInfo(name, victim), CancellationToken.None, Priority.Normal, true);
        var process = Start(() => item.BeginProcess(null));

        Assert.False(ResultOf(process));
        Assert.Equal(FileDownloadError.NoUrl, item.DownloadError);
        Assert.Contains("download bundle error unsafe bundle name: " + name, LoggedErrors);
        Assert.Equal("keep me", File.ReadAllText(victim));
    }
}
