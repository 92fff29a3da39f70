/*
 * Drives the Main behaviour through start, hot update, restart, pause and quit, using the services
 * that MainFixture builds. A test sets failure counts on the fixture's Script, calls Main.onStart
 * on the main thread, ends the update run by invoking HotUpdate.Finish and then ticks frames until
 * the expected state appears. Results are read from the call lists of the script, the hot update
 * and the view, from the captured log and from static engine state such as Time.TimeScale. Finish
 * is null until onStart has started a run, so that order has to be kept.
 */
using Microsoft.Extensions.DependencyInjection;
using Platform.Engine;
using Platform.UI;
using QZEngine.Runtime.HotUpdate;
using QZEngine.Runtime.Meta;
using QZEngine.Runtime.Services;
using QZGame.Runtime.App.HotUpdate;

namespace QZEngine.Runtime.Tests.Bootstrap;

/// <summary>The main behaviour's start with its fall-back to the app's files, its restart across frames with both failure paths, and its end of life.</summary>
public sealed class MainTests : IDisposable
{
    /// <summary>
    /// Half of the restart's delay of a tenth of a second, so one tick is too early for it and the
    /// second or third reaches it.
    /// </summary>
    private const float Frame = 0.05f;

    private readonly MainFixture _fixture = new();

    public void Dispose() => _fixture.Dispose();

    private Main Main => _fixture.Behaviour;

    private static void Tick(float seconds = Frame) => FrameDriver.Tick(seconds);

    [Fact]
    public void A_failing_engine_start_on_the_hot_updated_files_is_logged_cleaned_and_retried_once_on_the_app_files()
    {
        _fixture.Files.DefaultSearchPath = FileSearchPath.InDocument;
        // The probe throws while the count is above zero and lowers it on each call, so the first
        // GameStart fails and the second succeeds.
        _fixture.Script.StartFailures = 1;

        FrameDriver.OnMainThread(Main.onStart);

        // Both entries end in #1, the number of the module instance: the retry starts the same
        // module again and builds no new scope.
        Assert.Equal(["GameStart#1", "GameStart#1"], _fixture.Script.Calls.Where(c => c.StartsWith("GameStart", StringComparison.Ordinal)));
        Assert.Equal(FileSearchPath.InApp, _fixture.Files.DefaultSearchPath);
        // The exact list also proves the order: the hot-updated state is cleaned first, and the
        // update run begins only after the engine start has succeeded.
        Assert.Equal(["CleanHotUpdateStatus", "Start"], _fixture.HotUpdate.Calls);
        Assert.Same(_fixture.View, _fixture.HotUpdate.View);
        Assert.Contains(_fixture.Errors, e => e.Contains("probe start failure", StringComparison.Ordinal));
        Assert.Equal(Main.DefaultFont, ToolkitSettings.DefaultFont);
        Assert.Equal(SimulationMode.Script, Physics.SimulationMode);
    }

    [Fact]
    public void A_failing_engine_start_on_the_app_files_reaches_the_caller_without_a_second_try()
    {
        _fixture.Files.DefaultSearchPath = FileSearchPath.InApp;
        // Two failures are scripted so that a second try would throw as well; the single recorded
        // GameStart shows that none was made.
        _fixture.Script.StartFailures = 2;

        var failure = Assert.Throws<InvalidOperationException>(() => FrameDriver.OnMainThread(Main.onStart));

        Assert.Equal("probe start failure", failure.Message);
        Assert.Single(_fixture.Script.Calls, c => c.StartsWith("GameStart", StringComparison.Ordinal));
        Assert.Empty(_fixture.HotUpdate.Calls);
    }

    [Fact]
    public void A_restart_runs_a_tenth_of_game_time_after_the_update_and_continues_a_frame_later_into_the_next_run()
    {
        // With local hot-updated files reported, the finished update moves the search path to
        // InDocument, which is asserted below.
        _fixture.HotUpdate.LocalHotUpdated = true;
        FrameDriver.OnMainThread(Main.onStart);
        var gameBefore = Main.GameModuleService;

        FrameDriver.OnMainThread(() => _fixture.HotUpdate.Finish!(HotUpdateResult.Update));
        Assert.True(Main.isFinishHotUpdate);
        Assert.Equal(FileSearchPath.InDocument, _fixture.Files.DefaultSearchPath);

        // Only 0.05 of the 0.1 seconds has passed after this tick, so the restart must not have
        // begun. One or two more frames are accepted because summed float steps may fall just
        // short of the limit.
        Tick();
        Assert.DoesNotContain("StopCheck", _fixture.HotUpdate.Calls);
        var frames = FrameDriver.RunUntil(() => _fixture.HotUpdate.Calls.Contains("StopCheck"), () => EngineLoop.Tick(Frame));
        Assert.InRange(frames, 1, 2);

        // The restart itself: time stands still, the view is closed, the modules were told; the next run waits.
        Assert.Equal(0, Time.TimeScale);
        Assert.Contains("CloseLoading", _fixture.View.Calls);
        Assert.Contains("BeforeGameReStart:False#1", _fixture.Script.Calls);
        Assert.Equal(1, _fixture.HotUpdate.Starts);

        var later = FrameDriver.RunUntil(() => _fixture.HotUpdate.Starts == 2, () => EngineLoop.Tick(Frame));
        Assert.True(later >= 1, "the continuation ran within the restart's frame");
        Assert.Equal(1, Time.TimeScale);
        // The number rises from #1 to #2 because the restart makes a new player scope and with it
        // a new scoped probe module.
        Assert.Contains("AfterGameReStart:False#2", _fixture.Script.Calls);
        Assert.False(Main.isFinishHotUpdate);
        Assert.NotSame(gameBefore, Main.GameModuleService);
        Assert.Same(_fixture.View, _fixture.HotUpdate.View);
        Assert.True(Main.RestartContinuation!.IsCompletedSuccessfully);
    }

    [Fact]
    public void A_continuation_failing_on_the_hot_updated_files_falls_back_to_the_app_files_and_runs_again()
    {
        _fixture.HotUpdate.LocalHotUpdated = true;
        // The first continuation throws and the repeated one passes, which gives the two
        // AfterGameReStart calls counted below.
        _fixture.Script.AfterRestartFailures = 1;
        FrameDriver.OnMainThread(Main.onStart);

        FrameDriver.OnMainThread(() => _fixture.HotUpdate.Finish!(HotUpdateResult.Update));
        FrameDriver.RunUntil(() => _fixture.HotUpdate.Starts == 2, () => EngineLoop.Tick(Frame));

        Assert.Equal(FileSearchPath.InApp, _fixture.Files.DefaultSearchPath);
        Assert.Contains("CleanHotUpdateStatus", _fixture.HotUpdate.Calls);
        Assert.Equal(2, _fixture.Script.Calls.Count(c => c.StartsWith("AfterGameReStart", StringComparison.Ordinal)));
        Assert.Contains(_fixture.Errors, e => e.Contains("probe restart failure", StringComparison.Ordinal));
        Assert.Equal(1, Time.TimeScale);
    }

    [Fact]
    public void A_continuation_failing_on_the_app_files_ends_faulted_with_time_stopped_an_error_line_and_the_restart_alert()
    {
        // More failures than a single retry could use up, so a second try could not turn the
        // outcome into a success unnoticed.
        _fixture.Script.AfterRestartFailures = 10;
        FrameDriver.OnMainThread(Main.onStart);

        FrameDriver.OnMainThread(() => _fixture.HotUpdate.Finish!(HotUpdateResult.Update));
        // Waits for the task and not for a second Start, which never comes here. The pattern also
        // covers the frames before the restart, when there is no continuation yet.
        FrameDriver.RunUntil(() => Main.RestartContinuation is { IsCompleted: true }, () => EngineLoop.Tick(Frame));

        Assert.True(Main.RestartContinuation!.IsFaulted);
        Assert.Equal(0, Time.TimeScale);
        Assert.Equal(1, _fixture.HotUpdate.Starts);
        Assert.Contains(_fixture.Lines, l => l.Text.StartsWith("Restart Failed ", StringComparison.Ordinal));
        // Only the last two view calls are compared, since the start and the update may have used
        // the view before.
        Assert.Equal(["OpenLoading", "alert:update_rebootgame2"], _fixture.View.Calls[^2..]);
        Assert.Equal(LoadingTip.GetTip("update_rebootgame"), _fixture.View.RetryMessage);
    }

    [Fact]
    public void A_code_update_after_the_game_code_was_loaded_asks_for_a_restart_of_the_app_instead_of_entering_again()
    {
        FrameDriver.OnMainThread(Main.onStart);
        // This app package lists no code modules, so the loading is done at once; without the sample's module in
        // the process the game's set-up class is found nowhere and this entry stops there.
        try
        {
            FrameDriver.OnMainThread(() => Main.FinishHotUpdate(HotUpdateResult.None));
        }
        catch (InvalidOperationException)
        {
        }
        Assert.True(Main._dllLoaded);

        FrameDriver.OnMainThread(() => Main.FinishHotUpdate(HotUpdateResult.DllUpdated));
        // The earlier DllUpdated result must keep its effect when a plain None follows. The call
        // list spans the whole test, so the check below covers the first, aborted entry too.
        FrameDriver.OnMainThread(() => Main.FinishHotUpdate(HotUpdateResult.None));

        Assert.Equal(LoadingTip.GetTip("update_rebootgame"), _fixture.View.RetryMessage);
        Assert.DoesNotContain("CheckDynamicFiles", _fixture.HotUpdate.Calls);
    }

    [Fact]
    public void Frames_reach_engine_then_game_while_a_pause_reaches_game_then_engine()
    {
        // Both probes write to one list, so the order between the engine and game services can be
        // seen. Only pause runs in reverse, game before engine.
        var order = new List<string>();
        Collect(Main.EngineModuleService!, new OrderProbe("engine", order));
        Collect(Main.GameModuleService!, new OrderProbe("game", order));

        Tick();
        FrameDriver.OnMainThread(() =>
        {
            EngineLoop.SetFocus(false);
            EngineLoop.SetPause(true);
        });

        Assert.Equal(["update:engine", "update:game", "late:engine", "late:game", "focus:engine", "focus:game", "pause:game", "pause:engine"], order);
    }

    /// <summary>
    /// Adds a probe to a running module service through a small container of its own. The probe is
    /// registered as an instance, so the provider hands back this very object with its shared list.
    /// </summary>
    private static void Collect(IGameModuleService service, OrderProbe probe)
    {
        var collection = new ServiceCollection();
        collection.AddSingleton(probe);
        service.CollectGameModules(collection, collection.BuildServiceProvider(), null);
    }

    [Fact]
    public void After_the_quit_disposed_every_service_the_destroy_and_the_loading_screen_need_no_container()
    {
        // Replaces the fixture's recording view with the real loading screen, so that its
        // behaviour during shutdown is exercised as well.
        Main.HotUpdateView = Singleton<HULoading>.Instance;
        FrameDriver.OnMainThread(Main.onStart);

        FrameDriver.OnMainThread(EngineLoop.Shutdown);

        Assert.Null(QZServices.Get<IFileService>());
        Assert.DoesNotContain(_fixture.Lines, l => l.Text.Contains("Exception", StringComparison.Ordinal));
        // The disposal emptied the module lists before the destroy, so no module was told.
        Assert.DoesNotContain(_fixture.Script.Calls, c => c.StartsWith("GameDispose", StringComparison.Ordinal));
    }
}
