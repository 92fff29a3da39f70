/*
 * Plays whole hot updates against a local gate and CDN: a test installs an app, sets what the
 * backend will answer, drives engine frames to a result and checks the files, steps and requests
 * left behind. One RunToResult call stands for one start of the app, so tests about a restart call
 * it again over the same document folder. The gate's reply decides which kind of update a start
 * gets, and the CDN then serves the version list and the files. Replies, faults and files must be
 * in place before the run that is to meet them.
 */
using QZEngine.Runtime.EngineUtils;
using QZEngine.Runtime.HotUpdate;
using QZTools.LocalBackend.Cdn;
using QZTools.LocalBackend.Gate;
using Version = QZEngine.Runtime.HotUpdate.Version;

namespace QZEngine.Runtime.Tests.HotUpdate;

/// <summary>
/// xUnit builds a new instance for each test but shares one backend per class, so the request
/// counts below hold only while the backend's records start empty for each test.
/// </summary>
public sealed class HotUpdateScenarioTests : HotUpdateScenarioTest, IClassFixture<HotUpdateBackend>
{
    public HotUpdateScenarioTests(HotUpdateBackend backend) : base(backend)
    {
        UseStage();
    }

    /// <summary>
    /// Counts CDN requests for content, leaving out version lists. The folder is the base version,
    /// so "1.0.1" and "1.0.2" both count everything under "1.0/"; compare counts taken before and
    /// after a run rather than reading one as belonging to a single patch version.
    /// </summary>
    private int FileRequests(string version) => Backend.Cdn.Requests.Count(r =>
        r.Path.StartsWith(Version.GetBaseVersion(version) + "/", StringComparison.Ordinal) && !r.Path.Contains("/version_list.", StringComparison.Ordinal));

    [Fact]
    public void First_install_records_the_in_app_version_and_enters_the_game()
    {
        InstallApp();

        RunToResult();

        Assert.Equal([HotUpdateResult.None], Results);
        Assert.Equal("1.0.0", File.ReadAllText(DocumentPath("transfered_version.txt")));
        Assert.Equal("1.0.0", File.ReadAllText(DocumentPath("version.txt")));
        // Both versions are 1.0.0 because nothing has been hot updated yet: the local version
        // falls back on the one shipped in the app.
        var check = Assert.Single(Backend.Gate.Requests);
        Assert.Equal(("1.0.0", "1.0.0"), (check.Version, check.PkgVersion));
        Assert.Empty(Backend.Cdn.Requests);
        Assert.Equal([LoginStep.check_update_begin, LoginStep.check_update_end], Steps.Steps);
        Assert.Equal(["OpenLoading", "up:check downloading", "up:check version", "tip:check_version", "up:enter game", "tip:init_game", "progress:1"], View.Calls);
    }

    /// <summary>
    /// Versions are compared as numbers, not as text: "1.0.0" against "01.0.0" or against "1.0.0"
    /// with a line end is the same version and cleans nothing, while 0.9.0 against 1.0.0 is an
    /// upgrade.
    /// </summary>
    [Theory]
    [InlineData("0.9.0", "1.0.0", true)]
    [InlineData("1.0.0", "01.0.0", false)]
    [InlineData("01.0.0", "01.0.0", false)]
    [InlineData("1.0.0", "1.0.0\r\n", false)]
    public void An_app_upgrade_cleans_the_hot_updated_files_once_and_the_same_version_in_another_spelling_does_not(string recorded, string inAppText, bool cleans)
    {
        InstallApp();
        // Written after InstallApp so that this spelling is the one the run reads.
        WriteInApp("version.txt", inAppText);
        WriteDocument("transfered_version.txt", recorded);
        WriteDocument(BundlesPath + "old/x.bin", "x");
        WriteDocument(BundlesPath + "y.bin", "y");
        WriteDocument(BundlesPath + "dynamicres/z.bin", "z");
        WriteDocument("PreHotUpdate/version.txt", "1.0.5");
        WriteDocument("PreDownload/version.txt", "1.0.6");

        // The second run shows that the first one recorded the new version: without that record it
        // would clean again and the step counts below would be 2 instead of 1.
        RunToResult();
        RunToResult();

        Assert.Equal([HotUpdateResult.None, HotUpdateResult.None], Results);
        Assert.Equal(!cleans, File.Exists(DocumentPath(BundlesPath + "old/x.bin")));
        Assert.Equal(!cleans, File.Exists(DocumentPath(BundlesPath + "y.bin")));
        Assert.Equal(!cleans, Directory.Exists(DocumentPath("PreHotUpdate")));
        // Dynamic files and the pre-download folder outlive the clean-up, so these two checks are
        // the same for all rows.
        Assert.True(File.Exists(DocumentPath(BundlesPath + "dynamicres/z.bin")));
        Assert.True(File.Exists(DocumentPath("PreDownload/version.txt")));
        Assert.Equal(cleans ? 1 : 0, Steps.Steps.Count(s => s == LoginStep.resource_decompression1_begin));
        Assert.Equal(cleans ? 1 : 0, Steps.Steps.Count(s => s == LoginStep.resource_decompression1_end));
    }

    [Fact]
    public void A_forced_app_update_shows_the_update_app_alert_and_gives_no_result()
    {
        InstallApp();
        Backend.Gate.MinAppVersion = "2.0.0";

        // No result ever comes on this path, so the run has to stop on the alert; waiting for a
        // result would time out.
        RunToResult(until: () => View.UpdateAppShown);
        // Thirty frames of 0.05 s give a late result 1.5 s of game time to show up before the
        // check for none.
        for (var i = 0; i < 30; i++) Frame(0.05f);

        Assert.Empty(Results);
        Assert.Contains("up:update app", View.Calls);
    }

    [Fact]
    public void A_hot_update_downloads_into_the_live_folder_restarts_with_code_changed_and_then_enters_the_game()
    {
        // The changed code is what makes the result DllUpdated; the same kind of update built
        // without it ends in Update.
        var v1 = BuildVersion("1.0.1", 2, code: 2);
        InstallApp(v1);

        RunToResult();

        Assert.Equal([HotUpdateResult.DllUpdated], Results);
        AssertLiveMatches(v1, "1.0.1");
        Assert.True(File.Exists(DocumentPath(BundlesPath + "version_list.1.0.1")));
        Assert.Equal([LoginStep.check_update_begin, LoginStep.check_update_end, LoginStep.download_version_list, LoginStep.parse_version_list,
            LoginStep.generate_download_list, LoginStep.resource_update_begin], Steps.Steps.Take(6));
        // The end step must be the last one recorded, so nothing may be reported after it.
        Assert.Equal(LoginStep.resource_update_end, Steps.Steps[^1]);
        // One step at most per progress report, so a report that jumps past two marks skips the second: 30 % always
        // comes first, and the steps that follow climb without repeats.
        var marks = Steps.Steps.Where(s => s is LoginStep.resource_update_30per or LoginStep.resource_update_60per or LoginStep.resource_update_90per).ToArray();
        Assert.Equal(LoginStep.resource_update_30per, marks[0]);
        Assert.Equal(marks.Order().Distinct(), marks);
        Assert.DoesNotContain("percent-back", View.Calls);
        Assert.Equal(1f, View.LastPercent);
        Assert.Contains("tip:save_version", View.Calls);
        // Only files whose hash differs from the copy shipped in the app need a download. The
        // equal counts show that each of them was requested once and that the unchanged ones were
        // left to the in-app copy.
        var changed = ListOf(v1, "1.0.1").Entries.Count(e => e.FileHash != FileVersionDict.InApp[e.Name]);
        Assert.Equal(changed, FileRequests("1.0.1"));

        // The next start must report 1.0.1 to the gate as its local version and find nothing more
        // to do.
        RunToResult();
        Assert.Equal([HotUpdateResult.DllUpdated, HotUpdateResult.None], Results);
        Assert.Equal("1.0.1", Backend.Gate.Requests[^1].Version);
    }

    [Fact]
    public void A_soft_update_is_staged_in_the_foreground_and_moved_into_the_live_folder_at_the_next_start()
    {
        var v1 = BuildVersion("1.0.1", 2);
        InstallApp(v1);
        Backend.Gate.SoftUpdate = true;

        RunToResult();
        // Staging alone gives None: the player enters the game on 1.0.0 while 1.0.1 waits in
        // PreHotUpdate.
        Assert.Equal([HotUpdateResult.None], Results);
        Assert.Equal("1.0.1", File.ReadAllText(DocumentPath("PreHotUpdate/version.txt")));
        Assert.Equal("1.0.0", Version.GetLocalVersion().ToString());
        Assert.False(Directory.Exists(DocumentPath(BundlesPath + "texts")) && Directory.GetFiles(DocumentPath(BundlesPath)).Length > 0);
        // Taken before the second start; the same count afterwards proves that the staged files
        // were moved and not downloaded again.
        var downloads = FileRequests("1.0.1");

        RunToResult();
        Assert.Equal([HotUpdateResult.None, HotUpdateResult.Update], Results);
        AssertLiveMatches(v1, "1.0.1");
        Assert.False(Directory.Exists(DocumentPath("PreHotUpdate")));
        Assert.Equal(downloads, FileRequests("1.0.1"));
        Assert.Contains(LoginStep.transfer_pre_hotupdate_resource_file_begin, Steps.Steps);
        Assert.Contains(LoginStep.transfer_pre_hotupdate_resource_file_end, Steps.Steps);

        RunToResult();
        Assert.Equal(HotUpdateResult.None, Results[^1]);
    }

    [Fact]
    public void A_soft_update_found_in_the_background_is_staged_once_and_then_left_alone()
    {
        var v1 = BuildVersion("1.0.1", 2);
        InstallApp();
        RunToResult();
        // Published only after the first run, so that the foreground start has nothing to update
        // and the background check is the one to find 1.0.1.
        Backend.Publish(v1);
        Backend.Gate.SoftUpdate = true;

        OnMainThread(() => HotUpdate.StartCheckSoftHotUpdateInBackgroundLoop(600));
        RunUntil(() => File.Exists(DocumentPath("PreHotUpdate/version.txt")), 0.05f);
        // One frame longer than the 600 s interval makes the next check due. It works because the
        // base class raises the engine's maximum frame time to 1000 s.
        Frame(601f);
        RunUntil(() => VersionUtil.BackgroundPreVersion == new Version("1.0.1"), 0.05f);
        var checks = Backend.Gate.Requests.Count;
        // A third check, made with the staged version already known. The twenty frames after its
        // request leave time for an unwanted download, which the single list request at the end
        // rules out.
        Frame(601f);
        RunUntil(() => Backend.Gate.Requests.Count > checks, 0.05f);
        for (var i = 0; i < 20; i++) Frame(0.05f);
        OnMainThread(HotUpdate.StopCheckSoftHotUpdateInBackgroundLoop);

        Assert.Equal([HotUpdateResult.None], Results);
        Assert.Equal("1.0.0", Version.GetLocalVersion().ToString());
        Assert.Equal(1, Backend.Cdn.Requests.Count(r => r.Path.EndsWith("version_list.1.0.1", StringComparison.Ordinal)));
    }

    [Fact]
    public void Four_gate_failures_retry_three_times_quietly_on_the_next_gates_then_alert_and_the_retry_button_goes_on()
    {
        UseStage("Production");
        InstallApp();
        // Four failures are the first check plus three quiet retries; the fourth failure uses up
        // the retries and raises the alert.
        Backend.Gate.Script(GateDecision.Failure, 4, null);

        RunToResult(until: () => View.PendingRetry is not null);
        Assert.StartsWith("requestUpdateInfo failed: ", View.RetryMessage, StringComparison.Ordinal);
        Assert.Empty(Results);
        Assert.Equal(4, Backend.Gate.Requests.Count);
        // The retries alternate between the main port and a backup port, and the check after the
        // button press is on the main port again.
        Assert.Equal([Backend.Host.Port, Backend.Host.BackupPorts[1], Backend.Host.Port, Backend.Host.BackupPorts[1]], Backend.Gate.Requests.Select(r => r.Port));

        OnMainThread(View.ConfirmRetry);
        RunUntil(() => Results.Count > 0, 0.05f);
        Assert.Equal([HotUpdateResult.None], Results);
        Assert.Equal(Backend.Host.Port, Backend.Gate.Requests[^1].Port);
    }

    [Fact]
    public void Cdn_failover_on_a_production_stage_fetches_the_list_and_files_from_the_backup_cdn()
    {
        UseStage("Production");
        var v1 = BuildVersion("1.0.1", 2);
        InstallApp(v1);
        // The list answers 503 once, so it is requested twice in all: the failed try and the one
        // that succeeds on the backup CDN.
        Backend.Cdn.AddFault("1.0/Bundles/iOS/version_list.1.0.1", CdnFault.Status(503));

        RunToResult();

        Assert.Equal([HotUpdateResult.Update], Results);
        AssertLiveMatches(v1, "1.0.1");
        Assert.Equal(2, Backend.Cdn.Requests.Count(r => r.Path.EndsWith("version_list.1.0.1", StringComparison.Ordinal)));
        Assert.Contains(LoginStep.download_version_list_error, Steps.Steps);
        // The logged download lines begin with the full address, which shows that the files, too,
        // came from the second CDN.
        Assert.Contains(LoggedLines, l => l.Text.StartsWith("动态下载: [" + Backend.CdnUrl(1) + "/", StringComparison.Ordinal));
    }

    /// <summary>
    /// The gate may or may not repeat the pre-download version in the reply that releases it; the
    /// staged files have to be used either way.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_pre_release_is_staged_after_entering_the_game_and_moved_in_before_the_hot_update_to_it(bool announcedAgain)
    {
        var v2 = BuildVersion("1.0.2", 3, code: 2);
        InstallApp(v2);
        Backend.Gate.Script(new GateDecision { UpdateType = 0, Target = "1.0.0", PreDownload = "1.0.2" });

        RunToResult();
        // The result arrives before staging is done, so frames must go on until the staged version
        // file exists.
        RunUntil(() => File.Exists(DocumentPath("PreDownload/version.txt")), 0.05f);
        Assert.Equal([HotUpdateResult.None], Results);
        Assert.Contains(LoginStep.pre_release_resource_update_end, Steps.Steps);
        // All the content of 1.0.2 has been fetched by now. The second start must leave this count
        // alone, though it ends in a full hot update.
        var staged = FileRequests("1.0.2");

        Backend.Gate.Script(new GateDecision { UpdateType = 3, Target = "1.0.2", PreDownload = announcedAgain ? "1.0.2" : null });
        RunToResult();

        Assert.Equal([HotUpdateResult.None, HotUpdateResult.DllUpdated], Results);
        AssertLiveMatches(v2, "1.0.2");
        Assert.Equal(staged, FileRequests("1.0.2"));
        Assert.Contains(LoginStep.transfer_pre_release_resource_begin, Steps.Steps);
        Assert.Contains(LoginStep.transfer_pre_release_resource_end, Steps.Steps);
        Assert.False(Directory.Exists(DocumentPath("PreDownload")));
    }

    /// <summary>
    /// Attribute arguments must be constants, so the rows name a fault here and the test builds the
    /// CdnFault from it. It is public because a public test method takes it as a parameter.
    /// </summary>
    public enum Fault { Status500, CutHalfway, WrongBytes, Delay, IgnoreRange }

    [Theory]
    [InlineData(Fault.Status500)]
    [InlineData(Fault.CutHalfway)]
    [InlineData(Fault.WrongBytes)]
    [InlineData(Fault.Delay)]
    [InlineData(Fault.IgnoreRange)]
    public void Every_cdn_fault_during_a_hot_update_ends_in_a_correct_live_folder(Fault fault)
    {
        var v1 = BuildVersion("1.0.1", 2, code: 2);
        InstallApp(v1);
        // The fault has to sit on a file that changed, since a file equal to its in-app copy is
        // not requested and would never meet it.
        var changed = ListOf(v1, "1.0.1").Entries.First(e => e.FileHash != FileVersionDict.InApp[e.Name]);
        // The fault hits the first two requests for this file, so one retry is not enough to get
        // past it where the fault spoils the download.
        Backend.Cdn.AddFault("1.0/Bundles/iOS/" + changed.NameWithHash, fault switch
        {
            Fault.Status500 => CdnFault.Status(500),
            Fault.CutHalfway => CdnFault.CutAfter(changed.Size / 2),
            Fault.WrongBytes => CdnFault.WrongBytes(),
            Fault.Delay => CdnFault.DelayBy(TimeSpan.FromMilliseconds(300)),
            _ => CdnFault.IgnoreRange(),
        }, uses: 2);

        RunToResult();

        Assert.Equal([HotUpdateResult.DllUpdated], Results);
        AssertLiveMatches(v1, "1.0.1");
        // The filter ignores the call itself: for the other three faults it empties the list and
        // the check passes, because progress may step back when spoiled data is fetched again. A
        // delay or an ignored range must not cause that.
        Assert.DoesNotContain("percent-back", View.Calls.Where(_ => fault is Fault.Delay or Fault.IgnoreRange));
    }

    [Fact]
    public void A_dynamic_file_is_fetched_on_demand_from_its_address_and_resumed_after_a_cut()
    {
        var inApp = InstallApp();
        RunToResult();
        var dynamicList = Path.Combine(inApp.BundlesDir, "dynamicres_version_list");
        // CheckDynamicFiles works from the list in the document folder. The file it names is
        // missing there, which makes it the one file to download.
        WriteDocument(BundlesPath + "dynamicres_version_list", File.ReadAllBytes(dynamicList));
        OnMainThread(HotUpdate.CheckDynamicFiles);
        var name = Assert.Single(HotUpdate.DynamicFiles!.FilesToDownload);
        var url = HotUpdate.GetFileRemoteUrl(name)!;
        var hash = HotUpdate.GetFileRemoteMD5(name)!;
        Assert.Equal(Backend.CdnUrl() + "/1.0/Bundles/iOS/" + name + "." + hash, url);
        var size = new FileInfo(Path.Combine(inApp.BundlesDir, name)).Length;
        // The connection is cut at half the file, so the first downloader fails and leaves its
        // part for the second.
        Backend.Cdn.AddFault("1.0/Bundles/iOS/" + name + "." + hash, CdnFault.CutAfter(size / 2));
        var target = DocumentPath(BundlesPath + name);

        var first = new EngineWebRequestFileDownloader();
        first.Initialize(target, hash, resumeFromLast: true);
        Run(() => first.Start(url, StaticSetting.defaultTimeout, CancellationToken.None, null));
        // A new downloader with the same target and hash, as after a restart: what it can resume
        // from is on disk, not in the first object.
        var second = new EngineWebRequestFileDownloader();
        second.Initialize(target, hash, resumeFromLast: true);
        Run(() => second.Start(url, StaticSetting.defaultTimeout, CancellationToken.None, null));

        Assert.False(first.IsSuccessDone);
        Assert.True(second.IsSuccessDone);
        Assert.Equal(File.ReadAllBytes(Path.Combine(inApp.BundlesDir, name)), File.ReadAllBytes(target));
        var requests = Backend.Cdn.Requests.Where(r => r.Path.EndsWith(name + "." + hash, StringComparison.Ordinal)).ToList();
        Assert.Equal(2, requests.Count);
        if (new FileInfo(target).Length > 0 && requests[1].Range is { } range) Assert.StartsWith("bytes=", range, StringComparison.Ordinal);
    }

    [Fact]
    public void A_signed_stage_refuses_a_tampered_list_and_downloads_nothing_until_the_real_list_is_served()
    {
        var v1 = BuildVersion("1.0.1", 2, change: o => o with { Stage = QZTools.BundleBuilder.StageFiles.LocalStage });
        using var key = System.Security.Cryptography.ECDsa.Create();
        // The key lies beside the built package. Its public part goes into the stage settings, so
        // the client can verify the list that was built with it.
        key.ImportFromPem(File.ReadAllText(Path.Combine(Path.GetDirectoryName(v1.PackagePath)!, QZTools.BundleBuilder.StageFiles.DevelopmentKeyFile)));
        UseStage("Production", VersionListSignature.ExportPublicKey(key));
        InstallApp(v1);
        // With uses of -1 the fault stays until ClearFaults, so each retry gets a spoiled list.
        Backend.Cdn.AddFault("1.0/Bundles/iOS/version_list.1.0.1", CdnFault.WrongBytes(), uses: -1);

        // Started without waiting for a result, because none comes while the list is refused.
        // Three logged refusals show that the client keeps trying.
        StartRun();
        RunUntil(() => LoggedErrors.Count(e => e.Contains("signature does not match the list", StringComparison.Ordinal)) >= 3, 0.05f);

        Assert.Empty(Results);
        Assert.Equal(0, FileRequests("1.0.1"));
        Assert.Equal("1.0.0", Version.GetLocalVersion().ToString());
        // The same run is still retrying; once the real list is served it finishes without a new
        // start.
        Backend.Cdn.ClearFaults();
        RunUntil(() => Results.Count > 0, 0.05f);
        Assert.Equal([HotUpdateResult.Update], Results);
        AssertLiveMatches(v1, "1.0.1");
    }
}
