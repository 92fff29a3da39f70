/*
 * Checks what the start-up call SettingUp.SetUp leaves behind: registered services, settings
 * records, screen size, culture and file search order. Every test case gets its own
 * StartUpFixture, which resets process-wide state before and after, and passes SetUp a
 * TestStrategy with the switches it needs. The private SetUp helper runs the call on the main
 * thread through FrameDriver, and the assertions then read the outcome from QZServices and from
 * static switches. A test that needs another platform calls UseProfile before SetUp, because
 * UseProfile throws the current fixture away and configures a new engine.
 */
using System.Globalization;
using System.Numerics;
using Microsoft.Extensions.DependencyInjection;
using Platform.Engine;
using QZEngine.Runtime.HotUpdate;
using QZEngine.Runtime.Net;
using QZEngine.Runtime.Services;
using QZEngine.Runtime.UI;
using QZEngine.Runtime.UniBundles;
using QZEngine.Runtime.Utils;
using QZGame.Runtime.App.HotUpdate;

namespace QZEngine.Runtime.Tests.Bootstrap;

public sealed class SettingUpTests : IDisposable
{
    /// <summary>
    /// Not readonly, because UseProfile swaps it; Dispose then releases whichever fixture is
    /// current.
    /// </summary>
    private StartUpFixture _fixture = new();

    public void Dispose() => _fixture.Dispose();

    [Fact]
    public void Set_up_builds_the_base_root_collects_the_engine_modules_in_priority_order_and_sets_the_invariant_culture()
    {
        // German formatting writes 1.5 as "1,5", so starting from it makes the "1.5" assertion
        // below depend on the culture change made by the start-up.
        CultureInfo.CurrentCulture = new CultureInfo("de-DE");
        SetUp(new TestStrategy());

        Assert.Same(CultureInfo.InvariantCulture, CultureInfo.CurrentCulture);
        Assert.Equal("1.5", 1.5.ToString());
        Assert.Equal(["UniBundleService", "NimbSDKService", "ToolkitUIService", "QZCustomerService", "NotificationService"], EngineModules());
    }

    [Theory]
    [InlineData(RuntimePlatform.Android, false)]
    [InlineData(RuntimePlatform.Android, true)]
    [InlineData(RuntimePlatform.WindowsEditor, false)]
    [InlineData(RuntimePlatform.WindowsEditor, true)]
    [InlineData(RuntimePlatform.MacEditor, true)]
    public void The_settings_records_and_switches_take_the_editor_switches_in_the_editor_and_fixed_values_elsewhere(RuntimePlatform platform, bool switches)
    {
        UseProfile(platform);
        // Neighbouring switches get opposite values, so a settings record that read the wrong one
        // of a pair would fail in the editor rows.
        var strategy = new TestStrategy
        {
            SimulateAsset = switches,
            SimulateBundle = !switches,
            EnableHotUpdate = switches,
            SimulateHotUpdateRestart = !switches,
            SimulateWebResources = switches,
            LoadDynamicFileFromLocal = switches,
        };
        // Read after UseProfile, since the configured platform decides it.
        var editor = Application.IsEditor;

        SetUp(strategy);

        var hotUpdate = QZServices.GetRequired<HotUpdateConf>();
        // Outside the editor the left side is true and the switch has no effect: Android with
        // switches false still expects true. In the editor the expectation equals the switch, so
        // WindowsEditor with false expects false.
        Assert.Equal(!editor || switches, hotUpdate.HotUpdateEnabled);
        Assert.Equal(!editor || !switches, hotUpdate.IsSimulateHotUpdateRestart);
        var bundles = QZServices.GetRequired<UniBundleConf>();
        Assert.Equal(!editor || switches, bundles.SimulateAsset);
        Assert.Equal(!editor || !switches, bundles.SimulateBundle);
        Assert.Same(strategy.MainObject, bundles.MainObject);
        // This one follows the strategy on every tested platform, unlike the values above it.
        Assert.Equal(switches, bundles.LoadDynamicFromInApp);
        Assert.Equal("SpriteAtlas/", bundles.SpriteAtlasPath);
        Assert.Equal("dynamicres/sprite_atlas/", bundles.DynamicSpriteAtlasPath);
        // The fixed value outside the editor is false here, whereas the records above are fixed to
        // true.
        Assert.Equal(editor && switches, WebTextureUtil.RequestWebResourcesEnabled);
        Assert.Equal(!editor || !switches, GlobalUtils.SimulateBundle);
    }

    [Theory]
    [InlineData(1440, 3120, 1080, 1920, 886, 1920)]
    [InlineData(1125, 2436, 1080, 1920, 886, 1919)] // 32-bit floats: 1920 in double precision
    [InlineData(1200, 1920, 1080, 1920, 1080, 1728)] // wider but not taller: still scaled
    [InlineData(1080, 2400, 1080, 1920, 864, 1920)]
    [InlineData(1080, 1920, 1080, 1920, 1080, 1920)] // the design size: kept
    [InlineData(720, 1280, 1080, 1920, 720, 1280)] // smaller in both: kept
    public void A_screen_larger_than_the_design_renders_scaled_by_the_smaller_ratio_and_the_UI_gets_the_design(
        int width, int height, float designWidth, float designHeight, int expectedWidth, int expectedHeight)
    {
        // Starts windowed, so that full screen can later serve as the sign that the start-up set
        // the resolution again.
        Screen.SetResolution(width, height, false);
        var design = new Vector2(designWidth, designHeight);

        SetUp(new TestStrategy { DesignResolution = design });

        // The scale is the smaller of design width / width and design height / height. For
        // 1440x3120 these are 0.75 and about 0.615, giving 1440 * 0.615 = 886 after truncation,
        // and 1920. For 1200x1920 they are 0.9 and 1, giving 1080x1728.
        Assert.Equal((expectedWidth, expectedHeight), (Screen.Width, Screen.Height));
        // Each scaled row changes the width, so comparing widths is enough to tell the scaled rows
        // from the kept ones.
        Assert.Equal(expectedWidth != width, Screen.FullScreen);
        Assert.Equal(design, QZServices.GetRequired<IUIService>().DesignResolution);
    }

    [Theory]
    [InlineData(RuntimePlatform.IOS, false, FileSearchPath.InDocument)]
    [InlineData(RuntimePlatform.WindowsEditor, true, FileSearchPath.InDocument)]
    [InlineData(RuntimePlatform.WindowsEditor, false, FileSearchPath.InApp)]
    public void A_newer_document_copy_is_searched_first_unless_the_editor_does_not_simulate_the_hot_update(
        RuntimePlatform platform, bool simulateHotUpdate, FileSearchPath expected)
    {
        UseProfile(platform);
        var strategy = new TestStrategy { SimulateHotUpdate = simulateHotUpdate };
        // The file service must exist before the version files can be placed, because their paths
        // come from it. With no version files written yet, the search starts in the app.
        SetUp(strategy);
        var files = QZServices.GetRequired<IFileService>();
        Assert.Equal(FileSearchPath.InApp, files.DefaultSearchPath);

        WriteFile(files.GetFullPath(QZEngine.Runtime.HotUpdate.Version.VersionFileName, FileSearchPath.InApp), "1.0.0");
        WriteFile(files.GetFullPath(QZEngine.Runtime.HotUpdate.Version.VersionFileName, FileSearchPath.InDocument), "1.0.1");
        // The hot-update step is run again on its own, now that the document folder holds 1.0.1
        // against 1.0.0 in the app. iOS switches to the document copy even with the simulation
        // off; the Windows editor does so only with it on.
        SettingUp.SetUpHotUpdateSetting(strategy);

        Assert.Equal(expected, files.DefaultSearchPath);
    }

    [Fact]
    public void Resolutions_follow_the_last_rows_and_the_aliases_give_the_same_objects()
    {
        SetUp(new TestStrategy());

        var schedules = QZServices.GetAll<IScheduleService>().ToArray();
        Assert.Equal(2, schedules.Length);
        // Two schedule services are registered, and a single resolution must give the later one.
        Assert.Same(schedules[1], QZServices.GetRequired<IScheduleService>());
        Assert.NotSame(schedules[0], schedules[1]);
        Assert.Same(QZServices.GetRequired<IToolkitUIService>(), QZServices.GetRequired<IUIService>());
        Assert.Same(QZServices.GetRequired<IHotUpdateService>(), QZServices.GetRequired<IDynamicFileService>());
        Assert.Same(QZServices.GetRequired<IUniBundleService>().Loader, QZServices.GetRequired<QZEngine.Runtime.EngineUtils.IUniAssetLoader>());
        Assert.Same(QZServices.GetRequired<QZEngine.Runtime.SDK.INimbSDKService>(), QZServices.GetRequired<QZEngine.Runtime.SDK.INativeSDKBridge>());
        // Connections are not shared: two resolutions give two objects.
        Assert.NotSame(QZServices.GetRequired<INetConnection>(), QZServices.GetRequired<INetConnection>());
        // The connection built as a throw-away during the collection opened nothing.
        Assert.Empty(NetConnection.ActiveConnections);
    }

    [Fact]
    public void The_collected_scheduler_is_updated_once_per_frame()
    {
        SetUp(new TestStrategy());
        var scheduler = QZServices.GetRequired<IScheduleService>().Default;
        var before = ((QZEngine.Runtime.Schedule.BaseScheduler<QZEngine.Runtime.Schedule.DefaultScheduleTask>)scheduler).Now;

        // One frame of 0.25 seconds must move the clock by 0.25. A scheduler registered twice with
        // the module service would move by 0.5 and fail.
        QZServices.GetRequired<IGameModuleService>(MainServiceSettingUp.EngineModuleKey).Update(0.25f, 0.25f);

        Assert.Equal(before + 0.25, ((QZEngine.Runtime.Schedule.BaseScheduler<QZEngine.Runtime.Schedule.DefaultScheduleTask>)scheduler).Now, 5);
    }

    [Fact]
    public void A_restart_builds_new_scoped_services_from_the_strategy_and_keeps_the_singletons()
    {
        var strategy = new TestStrategy();
        SetUp(strategy);
        var engine = QZServices.GetRequired<IGameModuleService>(MainServiceSettingUp.EngineModuleKey);
        var game = QZServices.GetRequired<IGameModuleService>(MainServiceSettingUp.GameModuleKey);
        var hotUpdateConf = QZServices.GetRequired<HotUpdateConf>();
        var bundleConf = QZServices.GetRequired<UniBundleConf>();
        var bundles = QZServices.GetRequired<IUniBundleService>();
        // Changed before the restart, so that a rebuilt UniBundleConf can be told from the old one
        // by its main object as well as by reference.
        strategy.MainObject = new GameObject("Main 2");

        FrameDriver.OnMainThread(() =>
        {
            // The new scope comes first, so that ReSetBaseServices fills the new scoped services
            // and not those being replaced.
            QZServices.ReCreatePlayerScope();
            SettingUp.ReSetBaseServices(strategy);
        });

        Assert.Same(engine, QZServices.GetRequired<IGameModuleService>(MainServiceSettingUp.EngineModuleKey));
        Assert.NotSame(game, QZServices.GetRequired<IGameModuleService>(MainServiceSettingUp.GameModuleKey));
        Assert.Same(hotUpdateConf, QZServices.GetRequired<HotUpdateConf>());
        Assert.NotSame(bundleConf, QZServices.GetRequired<UniBundleConf>());
        Assert.Same(strategy.MainObject, QZServices.GetRequired<UniBundleConf>().MainObject);
        Assert.NotSame(bundles, QZServices.GetRequired<IUniBundleService>());
        Assert.Equal(["UniBundleService", "NimbSDKService", "ToolkitUIService", "QZCustomerService", "NotificationService"], EngineModules());
        // The engine module service outlives the restart, so its list must have been refilled. The
        // type names compared above would look the same with stale instances; this reference check
        // would not.
        Assert.Same(QZServices.GetRequired<IUniBundleService>(), ((GameModuleService)engine).Modules.First!.Value);
    }

    [Fact]
    public void Disposing_all_services_leaves_no_root()
    {
        SetUp(new TestStrategy());

        SettingUp.DisposeAllServices();

        // Uses Get and not GetRequired, because null is the expected answer once the root is gone.
        Assert.Null(QZServices.Get<IFileService>());
    }

    private static void SetUp(TestStrategy strategy) => FrameDriver.OnMainThread(() => SettingUp.SetUp(strategy));

    private static List<string> EngineModules()
    {
        // The cast reaches the linked list of modules, which is walked from First so that the
        // names come out in list order.
        var engine = (GameModuleService)QZServices.GetRequired<IGameModuleService>(MainServiceSettingUp.EngineModuleKey);
        var modules = new List<string>();
        for (var node = engine.Modules.First; node is not null; node = node.Next) modules.Add(node.Value!.GetType().Name);
        return modules;
    }

    private static void WriteFile(string path, string text)
    {
        // File.WriteAllText does not create missing folders, and the temporary install and data
        // folders may not have this one yet.
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    private void UseProfile(RuntimePlatform platform)
    {
        // The old fixture goes first: its disposal resets process-wide state, and doing that after
        // the new one was built would wipe the new engine configuration.
        _fixture.Dispose();
        _fixture = new StartUpFixture(platform);
    }
}
