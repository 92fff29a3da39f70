/*
 * Checks the hot update service by itself: its start sequence, addresses, dynamic files, retries
 * and background loop, and how it behaves when disabled. Most tests need only an in-app
 * version.txt and scripted gate replies, which are used up in order before the gate goes back to
 * its default answer. Foreground runs deliver a result to the callback, while background checks
 * must leave results, steps and the loading view alone. Loops started in a test are stopped at its
 * end.
 */
using Platform.Engine;
using QZEngine.Runtime.EngineUtils;
using QZEngine.Runtime.HotUpdate;
using QZEngine.Runtime.Services;
using QZTools.LocalBackend.Gate;

namespace QZEngine.Runtime.Tests.HotUpdate;

public sealed class HotUpdateServiceTests : HotUpdateScenarioTest, IClassFixture<HotUpdateBackend>
{
    public HotUpdateServiceTests(HotUpdateBackend backend) : base(backend)
    {
        UseStage();
        // No package is installed here; this version text is all that the checks need.
        WriteInApp("version.txt", "1.0.0");
    }

    [Fact]
    public void Start_opens_the_view_waits_five_frames_then_checks_and_the_result_arrives_once()
    {
        StartRun();
        Assert.Equal("OpenLoading", View.Calls[0]);
        // Four frames must pass without a request, as the service lets the view appear first; the
        // check may only go out after the fifth.
        for (var i = 0; i < 4; i++) Frame();
        Assert.Empty(Backend.Gate.Requests);
        RunUntil(() => Results.Count > 0, 0.05f);

        Assert.Equal([HotUpdateResult.None], Results);
        Assert.Contains("tip:init_game", View.Calls);
        Assert.Contains("progress:1", View.Calls);
        // The callback is used up by the first result, so finishing a second time adds nothing to
        // Results.
        OnMainThread(() => HotUpdate.FinishHotUpdate(HotUpdateResult.Update));
        Assert.Single(Results);
    }

    /// <summary>
    /// The folder takes the first two numbers and the list name takes all three: 1.2.3 and 1.2.9
    /// share /1.2/ but have lists of their own. A text that is not a full version gives null, not a
    /// broken address.
    /// </summary>
    [Theory]
    [InlineData("1.2.3", "/1.2/Bundles/iOS/", "/1.2/Bundles/iOS/version_list.1.2.3")]
    [InlineData("1.2.9", "/1.2/Bundles/iOS/", "/1.2/Bundles/iOS/version_list.1.2.9")]
    [InlineData("", null, null)]
    [InlineData("7", null, null)]
    public void Addresses_take_the_cdn_the_version_folder_and_the_bundles_path(string version, string? host, string? list)
    {
        QZServices.ReCreatePlayerScope();
        Assert.Equal(host is null ? null : Backend.CdnUrl() + host, HotUpdate.HostUrl(version));
        Assert.Equal(list is null ? null : Backend.CdnUrl() + list, HotUpdate.VersionListUrl(version));
        // No dynamic list has been loaded, so there is neither an address nor a hash to give.
        Assert.Null(HotUpdate.GetFileRemoteUrl("dynamicres/x"));
        Assert.Null(HotUpdate.GetFileRemoteMD5("dynamicres/x"));
    }

    [Fact]
    public void The_dynamic_file_service_is_the_hot_update_service_of_the_scope_and_answers_from_its_dynamic_list()
    {
        // A line holds the name relative to dynamicres, then the hash, which the service gives
        // back as the MD5 and appends to the address: a.bundle with 123 becomes a.bundle.123.
        WriteDocument(BundlesPath + "dynamicres_version_list", QZEngine.Runtime.Utils.Common.IOUtils.Zip("heroes/a.bundle=123=9\nsoundbanks/b.bank=456=9\n"));
        WriteDocument(BundlesPath + "dynamicres/soundbanks/b.bank", "stale");
        QZServices.ReCreatePlayerScope();
        var service = HotUpdate;
        var files = QZServices.GetRequired<IDynamicFileService>();

        Assert.Same(service, QZServices.GetRequired<IHotUpdateService>());
        Assert.Same(service, files);
        OnMainThread(service.CheckDynamicFiles);

        // The outdated b.bank is deleted but does not join the files to download, though its hash
        // can still be asked for.
        Assert.Equal(["dynamicres/heroes/a.bundle"], service.DynamicFiles!.FilesToDownload);
        Assert.False(File.Exists(DocumentPath(BundlesPath + "dynamicres/soundbanks/b.bank")));
        Assert.Equal("456", files.GetFileRemoteMD5("dynamicres/soundbanks/b.bank"));
        Assert.Equal(Backend.CdnUrl() + "/1.0/Bundles/iOS/dynamicres/heroes/a.bundle.123", files.GetFileRemoteUrl("dynamicres/heroes/a.bundle"));
        Assert.Null(files.GetFileRemoteUrl("dynamicres/unlisted"));
        // The service lives as long as the player scope, so a reference kept across a new scope
        // points to the old instance.
        QZServices.ReCreatePlayerScope();
        Assert.NotSame(service, QZServices.GetRequired<IDynamicFileService>());
    }

    [Fact]
    public void Without_a_view_a_failing_gate_is_retried_quietly_for_ever()
    {
        // Six failures go past the four that raise the alert when there is a view. Without one the
        // service keeps retrying until the seventh request succeeds.
        Backend.Gate.Script(GateDecision.Failure, 6, null);

        RunToResult(withView: false);

        Assert.Equal([HotUpdateResult.None], Results);
        Assert.Equal(7, Backend.Gate.Requests.Count);
    }

    [Fact]
    public void A_failed_background_check_retries_in_the_background_without_alert_clean_up_or_steps()
    {
        RunToResult();
        Steps.Steps.Clear();
        // The foreground run made one request; five failures and the hot update reply bring the
        // total to seven, which the wait below relies on.
        Backend.Gate.Script(GateDecision.Failure, 5, null);
        Backend.Gate.Script(new GateDecision { UpdateType = 3, Target = "1.0.1" });
        // An older recorded version would make a foreground start clean up and rewrite this file.
        // It must stay at 0.9.0 here.
        WriteDocument("transfered_version.txt", "0.9.0");

        OnMainThread(() => HotUpdate.StartCheckSoftHotUpdateInBackgroundLoop(600));
        RunUntil(() => Backend.Gate.Requests.Count >= 7, 0.05f);
        for (var i = 0; i < 40; i++) Frame(0.05f);

        Assert.Null(View.PendingRetry);
        Assert.Empty(Steps.Steps);
        Assert.Equal("0.9.0", File.ReadAllText(DocumentPath("transfered_version.txt")));
        Assert.Equal([HotUpdateResult.None], Results);
        // A background check acts on soft updates only; a plain hot update (type 3) is left for
        // the next start and downloads nothing.
        Assert.Empty(Backend.Cdn.Requests);
        OnMainThread(HotUpdate.StopCheckSoftHotUpdateInBackgroundLoop);
    }

    [Fact]
    public void The_background_loop_checks_at_once_then_every_interval_of_game_time_until_replaced()
    {
        RunToResult();
        var before = Backend.Gate.Requests.Count;

        OnMainThread(() => HotUpdate.StartCheckSoftHotUpdateInBackgroundLoop(600));
        RunUntil(() => Backend.Gate.Requests.Count == before + 1);
        // Waiting frames add no game time, so the clock stands at 599 s here and the next frame of
        // 2 s takes it to 601 s, past the interval.
        Frame(599f);
        RunUntil(() => true);
        Assert.Equal(before + 1, Backend.Gate.Requests.Count);
        Frame(2f);
        RunUntil(() => Backend.Gate.Requests.Count == before + 2);

        // Starting again checks at once and replaces the running loop. If the old loop lived on,
        // the next interval would bring two requests instead of one, which the ten extra frames
        // would reveal.
        OnMainThread(() => HotUpdate.StartCheckSoftHotUpdateInBackgroundLoop(600));
        RunUntil(() => Backend.Gate.Requests.Count == before + 3);
        Frame(601f);
        RunUntil(() => Backend.Gate.Requests.Count >= before + 4);
        for (var i = 0; i < 10; i++) Frame();
        Assert.Equal(before + 4, Backend.Gate.Requests.Count);
        OnMainThread(HotUpdate.StopCheckSoftHotUpdateInBackgroundLoop);
    }

    [Fact]
    public void An_unknown_update_type_takes_the_retry_path_instead_of_stopping_on_the_loading_screen()
    {
        // Only the first reply has the unknown type, so the retry gets the default answer and the
        // run ends normally. Both rounds record their begin and end steps.
        Backend.Gate.Script(new GateDecision { UpdateType = 7 });

        RunToResult();

        Assert.Equal([HotUpdateResult.None], Results);
        Assert.Contains("Invalid UpdateType: 7", LoggedErrors);
        Assert.Equal(2, Backend.Gate.Requests.Count);
        Assert.Equal([LoginStep.check_update_begin, LoginStep.check_update_end, LoginStep.check_update_begin, LoginStep.check_update_end], Steps.Steps);
    }
}

/// <summary>
/// Runs with hot updates switched off and a simulated restart, where a foreground run gives its
/// result without asking the gate.
/// </summary>
public sealed class DisabledHotUpdateServiceTests : HotUpdateScenarioTest, IClassFixture<HotUpdateBackend>
{
    public DisabledHotUpdateServiceTests(HotUpdateBackend backend) : base(backend, enabled: false, simulateRestart: true)
    {
        UseStage();
        WriteInApp("version.txt", "1.0.0");
    }

    [Fact]
    public void A_disabled_service_with_simulated_restart_restarts_once_per_process_and_never_checks()
    {
        RunToResult();
        RunToResult();
        RunToResult();

        // The first run reports Update to force one restart; a flag that outlives the run makes
        // the later ones give None, or the app would restart without end.
        Assert.Equal([HotUpdateResult.Update, HotUpdateResult.None, HotUpdateResult.None], Results);
        Assert.Empty(Backend.Gate.Requests);
    }

    [Fact]
    public void A_disabled_service_finishes_a_successful_background_check_with_none_that_reaches_no_callback()
    {
        RunToResult();
        Backend.Gate.Script(new GateDecision { UpdateType = 3, Target = "1.0.1" });

        OnMainThread(() => HotUpdate.StartCheckSoftHotUpdateInBackgroundLoop(600));
        // The foreground run sent nothing, so this one request belongs to the background check,
        // which still asks the gate when the service is disabled.
        RunUntil(() => Backend.Gate.Requests.Count == 1);
        for (var i = 0; i < 10; i++) Frame(0.05f);

        // The single entry comes from the foreground run; the background check adds none, since no
        // callback is waiting.
        Assert.Equal([HotUpdateResult.Update], Results);
        Assert.Empty(Backend.Cdn.Requests);
        OnMainThread(HotUpdate.StopCheckSoftHotUpdateInBackgroundLoop);
    }
}
