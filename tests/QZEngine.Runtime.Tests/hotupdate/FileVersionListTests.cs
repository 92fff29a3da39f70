/*
 * Runs FileVersionList.Prepare against the local CDN and checks which files it decides to
 * download, which login steps it reports and how it recovers from a bad list. The constructor lays
 * out document copies and an in-app list that agree or disagree with the remote content in
 * _remote. A test then publishes that content on the CDN, or saves a list locally, before it
 * prepares a list. Prepare obtains the remote list, parses it and compares its hashes with the
 * local copies to fill NeedDownloadFiles.
 */
using System.Security.Cryptography;
using QZEngine.Runtime.EngineUtils;
using QZEngine.Runtime.HotUpdate;
using QZEngine.Runtime.Utils.Common;
using QZTools.LocalBackend.Cdn;

namespace QZEngine.Runtime.Tests.HotUpdate;

/// <summary>
/// The backend is shared by the tests of this class. The base constructor resets it for each test,
/// which empties the CDN folder, so a test has to publish what it needs.
/// </summary>
public sealed class FileVersionListTests : HotUpdateFlowTest, IClassFixture<HotUpdateBackend>
{
    /// <summary>
    /// File contents by bundle name. The expected download arrays follow this order, so reordering
    /// entries breaks them.
    /// </summary>
    private readonly Dictionary<string, byte[]> _remote = new(StringComparer.Ordinal)
    {
        ["staged.bin"] = "staged new"u8.ToArray(),
        ["live.bin"] = "live new"u8.ToArray(),
        ["inapp.bin"] = "in app"u8.ToArray(),
        ["inapp-clean.bin"] = "in app clean"u8.ToArray(),
        ["new.bin"] = "brand new"u8.ToArray(),
        ["DllBytes/Game.bytes"] = "code"u8.ToArray(),
    };

    public FileVersionListTests(HotUpdateBackend backend) : base(backend)
    {
        UseStage("Production");
        // The in-app list has the current hash for the two in-app files but an old one for
        // live.bin, whose current copy is the document one below.
        IOUtils.WriteFile(Path.Combine(InAppRoot, BundlesPath, "version_list"),
            System.Text.Encoding.UTF8.GetBytes(SyntheticVersions.ListText(new Dictionary<string, byte[]>
            {
                ["inapp.bin"] = _remote["inapp.bin"], ["inapp-clean.bin"] = _remote["inapp-clean.bin"], ["live.bin"] = "live old"u8.ToArray(),
            })), true);
        WriteDocument("PreHotUpdate/staged.bin", _remote["staged.bin"]);
        WriteDocument(BundlesPath + "live.bin", _remote["live.bin"]);
        // This stale document copy hides a correct in-app file, because a document copy is used
        // ahead of the app's.
        WriteDocument(BundlesPath + "inapp.bin", "stale live copy"u8.ToArray());
    }

    /// <summary>
    /// Reading this property publishes version 1.0.1 on the CDN and returns the list's path there,
    /// so it must be read before Prepare even when the path is not needed.
    /// </summary>
    private string ListPath => SyntheticVersions.Publish(Backend.CdnRoot, Platform, "1.0.1", _remote) + "version_list.1.0.1";

    /// <summary>
    /// staged.bin is skipped only by PreHotUpdate, whose own folder already holds it. The live
    /// update deletes the stale inapp.bin so that the matching in-app file takes effect, while the
    /// two early downloads leave live files alone.
    /// </summary>
    [Theory]
    [InlineData(FileVersionListType.HotUpdate, "", new[] { "staged.bin", "new.bin", "DllBytes/Game.bytes" }, false)]
    [InlineData(FileVersionListType.PreHotUpdate, "PreHotUpdate", new[] { "new.bin", "DllBytes/Game.bytes" }, true)]
    [InlineData(FileVersionListType.PreRelease, "PreDownload", new[] { "staged.bin", "new.bin", "DllBytes/Game.bytes" }, true)]
    public void The_diff_skips_staged_live_and_in_app_copies_and_only_the_live_update_deletes_a_stale_copy(
        FileVersionListType type, string folder, string[] download, bool staleKept)
    {
        _ = ListPath;
        var list = NewList(type, "1.0.1", folder.Length == 0 ? BundlesPath : folder);

        Run(list.Prepare);

        Assert.Equal(download, list.NeedDownloadFiles.Select(f => f.Name));
        // True in each row because DllBytes/Game.bytes is among the files to download.
        Assert.True(list.DllUpdated);
        Assert.Equal(staleKept, File.Exists(DocumentPath(BundlesPath + "inapp.bin")));
        var (downloaded, failed, parsed, built) = type switch
        {
            FileVersionListType.HotUpdate => (LoginStep.download_version_list, LoginStep.download_version_list_error, LoginStep.parse_version_list, LoginStep.generate_download_list),
            FileVersionListType.PreHotUpdate => (LoginStep.download_pre_hotupdate_version_list, LoginStep.download_pre_hotupdate_version_list_error, LoginStep.parse_pre_hotupdate_version_list, LoginStep.generate_pre_hotupdate_download_list),
            _ => (LoginStep.download_pre_release_version_list, LoginStep.download_pre_release_version_list_error, LoginStep.parse_pre_release_version_list, LoginStep.generate_pre_release_download_list),
        };
        Assert.Equal([downloaded, parsed, built], Steps.Steps);
        Assert.DoesNotContain(failed, Steps.Steps);
    }

    public enum Fetch { Status500Twice, NotGzipOnce, HostileEntryOnce, TamperedSignedList, MissingSignature }

    [Theory]
    [InlineData(Fetch.Status500Twice, 2)]
    [InlineData(Fetch.NotGzipOnce, 1)]
    [InlineData(Fetch.HostileEntryOnce, 1)]
    [InlineData(Fetch.TamperedSignedList, 1)]
    [InlineData(Fetch.MissingSignature, 1)]
    public void A_failed_or_unreadable_or_unverified_list_switches_the_cdn_and_is_fetched_again(Fetch kind, int failures)
    {
        using var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        var signed = kind is Fetch.TamperedSignedList or Fetch.MissingSignature;
        // Replaces the stage written by the constructor with one that has a public key, which
        // makes the list's signature count.
        if (signed) UseStage("Production", VersionListSignature.ExportPublicKey(key));
        var path = SyntheticVersions.Publish(Backend.CdnRoot, Platform, "1.0.1", _remote, signed ? key : null) + "version_list.1.0.1";
        switch (kind)
        {
            case Fetch.Status500Twice: Backend.Cdn.AddFault(path, CdnFault.Status(500), uses: 2); break;
            case Fetch.NotGzipOnce: Backend.Cdn.AddFault(path, CdnFault.WrongBytes()); break;
            // The same fault as NotGzipOnce, but here the stage has a key and the list was
            // published with a signature.
            case Fetch.TamperedSignedList: Backend.Cdn.AddFault(path, CdnFault.WrongBytes()); break;
            case Fetch.MissingSignature: Backend.Cdn.AddFault(path + ".sig", CdnFault.Status(404)); break;
            case Fetch.HostileEntryOnce:
                // The good bytes are read before the file is overwritten, so they can be put back
                // after the first failure.
                var good = File.ReadAllBytes(Path.Combine(Backend.CdnRoot, path));
                File.WriteAllBytes(Path.Combine(Backend.CdnRoot, path), IOUtils.Zip("../../escape.bin=1=1\n"));
                RestoreAfterFirstRequest(path, good);
                break;
        }
        var list = NewList(FileVersionListType.HotUpdate, "1.0.1", BundlesPath);

        Run(list.Prepare, seconds: 0.1f);

        Assert.Equal(_remote.Count, list.Remote!.Count);
        Assert.Equal(failures, Steps.Steps.Count(s => s == LoginStep.download_version_list_error));
        // Success is reported once, after the retries, however many attempts failed.
        Assert.Equal(1, Steps.Steps.Count(s => s == LoginStep.download_version_list));
        Assert.Equal(failures, LoggedErrors.Count(e => e.StartsWith("Get remote version list failed: ", StringComparison.Ordinal)));
        // Each failure costs one more request for the list: two 500 answers make three requests. A
        // missing signature also makes the list itself be fetched again.
        Assert.Equal(failures + 1, Backend.Cdn.Requests.Count(r => r.Path == path));
        // With two backup CDNs the first switch goes to index 1 and the second wraps to index 0,
        // so two failures end on CdnUrl(0).
        Assert.Equal(failures == 2 ? Backend.CdnUrl(0) : Backend.CdnUrl(1), Source.GetHotUpdateHost(false));
        Assert.False(File.Exists(Path.Combine(DocumentRoot, "escape.bin")));
    }

    // The CDN serves the hostile list until the client reports the failed fetch, then the good one.
    private void RestoreAfterFirstRequest(string path, byte[] good)
    {
        var full = Path.Combine(Backend.CdnRoot, path);
        // Relies on the error step being reported before the list is requested again. Otherwise
        // the hostile list would be served twice and the failure count would be 2.
        Steps.OnStep = step =>
        {
            if (step == LoginStep.download_version_list_error) File.WriteAllBytes(full, good);
        };
    }

    [Fact]
    public void A_production_stage_without_a_key_warns_once_that_lists_are_not_verified()
    {
        _ = ListPath;

        Run(NewList(FileVersionListType.HotUpdate, "1.0.1", BundlesPath).Prepare);
        // A second list of another type must not warn again, so the warning is remembered across
        // lists. The base constructor resets that state between tests.
        Run(NewList(FileVersionListType.PreRelease, "1.0.1", "PreDownload").Prepare);

        Assert.Single(LoggedWarnings, w => w.StartsWith("version lists of stage Production are not verified", StringComparison.Ordinal));
    }

    [Fact]
    public void A_saved_list_is_used_instead_of_the_cdn_and_saved_back_unchanged_then_the_version_counts_as_downloaded()
    {
        var text = SyntheticVersions.ListText(_remote);
        // Nothing is published on the CDN here, so Prepare can succeed only by reading this saved
        // list.
        IOUtils.WriteFile(DocumentPath("PreDownload/version_list.1.0.1"), System.Text.Encoding.UTF8.GetBytes(text), true);

        var list = NewList(FileVersionListType.PreRelease, "1.0.1", "PreDownload");
        Run(list.Prepare);
        list.SaveVersionFile();

        Assert.Empty(Backend.Cdn.Requests);
        Assert.Equal(text, IOUtils.Unzip(File.ReadAllBytes(DocumentPath("PreDownload/version_list.1.0.1"))));
        Assert.Equal("1.0.1", File.ReadAllText(DocumentPath("PreDownload/version.txt")));
        var again = NewList(FileVersionListType.PreRelease, "1.0.1", "PreDownload");
        // A new instance recognises the finished version from what SaveVersionFile left in the
        // folder.
        Assert.True(again.DownloadFinished);
        Run(again.Prepare);
        // PreDownload holds none of the listed bundles, yet nothing is queued, because a version
        // marked as downloaded is not compared again.
        Assert.Empty(again.NeedDownloadFiles);
        Assert.False(NewList(FileVersionListType.PreRelease, "0.0.0", "PreDownload").DownloadFinished);
    }
}
