/*
 * Checks the editor's start-up through ServiceBehaviour in two ways. One test runs its
 * ServiceSettingUp on a bare ServiceCollection and compares the descriptors with s_rows by
 * position. The others call Create on the driver's main thread, which sets the editor switches and
 * activates the component, and then read the result through the static QZServices. Because that
 * root, GlobalUtils and the asset hooks are static, tests must not leave them set: StartUpFixture
 * is disposed after each test, and the sample-project test also resets its own hooks.
 */
using Microsoft.Extensions.DependencyInjection;
using Platform.Assets;
using Platform.Engine;
using QZEngine.Runtime.EngineUtils;
using QZEngine.Runtime.HotUpdate;
using QZEngine.Runtime.Meta;
using QZEngine.Runtime.Schedule;
using QZEngine.Runtime.Services;
using QZEngine.Runtime.UI;
using QZEngine.Runtime.UniBundles;
using QZEngine.Runtime.Utils;
using QZEngine.Runtime.Utils.Common;
using QZEngine.Runtime.Utils.Serialization;
using QZGame.Runtime.App.HotUpdate;

namespace QZEngine.Runtime.Tests.Bootstrap;

public sealed class ServiceBehaviourTests : IDisposable
{
    // The editor list: service type, key, lifetime ('S' singleton, 'C' scoped).
    private static readonly (Type Service, string? Key, char Life)[] s_rows =
    [
        (typeof(UniBundleConf), null, 'C'),
        (typeof(HotUpdateConf), null, 'S'),
        (typeof(IGlobalInputService), null, 'S'),
        (typeof(StringSerializer), null, 'S'),
        (typeof(ILogService), null, 'S'),
        (typeof(QZLoggerFactory), null, 'S'),
        (typeof(IGameModuleService), null, 'S'),
        (typeof(IQZLogger), "Default", 'S'),
        (typeof(IQZLogger), "Net", 'S'),
        (typeof(IQZLogger), "BuildBundle", 'S'),
        (typeof(IQZLogger), "Bundle", 'S'),
        (typeof(IQZLogger), "HotUpdate", 'S'),
        (typeof(IQZLogger), "SDK", 'S'),
        (typeof(IQZLogger), "Sound", 'S'),
        (typeof(IDeviceService), null, 'S'),
        (typeof(IFileService), null, 'S'),
        (typeof(ITimeService), null, 'S'),
        (typeof(ICoroutineService), null, 'S'),
        (typeof(IReferencePoolService), null, 'S'),
        (typeof(IScheduleService), null, 'S'),
        (typeof(ITaskService), null, 'S'),
        (typeof(IToolkitUIService), null, 'C'),
        (typeof(IUniBundleService), null, 'C'),
        (typeof(IUniAssetLoader), null, 'C'),
        (typeof(IUIService), null, 'C'),
        (typeof(IScheduleService), null, 'C'),
    ];

    /// <summary>
    /// Not readonly, because the sample-project test swaps in a fixture for another platform and
    /// project; Dispose then releases whichever one is held at the end.
    /// </summary>
    private StartUpFixture _fixture = new(RuntimePlatform.WindowsEditor);

    public void Dispose() => _fixture.Dispose();

    [Fact]
    public void The_editor_list_has_its_26_rows_in_order_and_sets_the_bundle_switch_first()
    {
        // Set to the opposite of the first argument passed below, so the later Assert.False can
        // pass only if Config itself wrote the switch.
        GlobalUtils.SimulateBundle = true;
        var collection = new ServiceCollection();

        new ServiceBehaviour.ServiceSettingUp(false, true, false, null).Config(collection);

        Assert.False(GlobalUtils.SimulateBundle);
        // Comparison is by index because order matters and IScheduleService occurs twice, as row
        // 20 (singleton) and row 26 (scoped). A collection shorter than the table fails at the
        // indexer, while entries after row 26 are not compared here.
        for (var i = 0; i < s_rows.Length; i++)
        {
            var (service, key, life) = s_rows[i];
            var descriptor = collection[i];
            var row = "row " + (i + 1) + " " + service.Name;
            Assert.True(service == descriptor.ServiceType, row + " is " + descriptor.ServiceType.Name);
            Assert.Equal(key, descriptor.ServiceKey as string);
            // The conditional turns every lifetime but singleton into 'C', so a transient would
            // pass as scoped without the second condition.
            Assert.True(life == (descriptor.Lifetime == ServiceLifetime.Singleton ? 'S' : 'C') && descriptor.Lifetime != ServiceLifetime.Transient, row);
        }
        // These look through the whole collection, so an unwanted registration is also caught when
        // it comes after the compared rows.
        Assert.DoesNotContain(collection, d => d.ServiceKey as string == LoggerKeys.Guide);
        Assert.DoesNotContain(collection, d => d.ServiceType == typeof(IHotUpdateService) || d.ServiceType == typeof(IHttpService)
            || d.ServiceType == typeof(IInputService) || d.ServiceType == typeof(QZEngine.Runtime.Utils.Statistic.IStatisticService));
    }

    /// <summary>
    /// The bundle and asset switches are opposite in both rows, and each flips between them, so
    /// swapping the two or hard-coding either one fails at least one row.
    /// </summary>
    [Theory]
    [InlineData(true, false, true)]
    [InlineData(false, true, false)]
    public void Creation_builds_the_root_from_the_editor_switches_and_runs_the_modules_through_awake_start_and_enter(
        bool loadBundle, bool loadAsset, bool resLog)
    {
        var entry = FrameDriver.OnMainThread(() => Create(loadBundle, loadAsset, resLog, loadDynamicFromLocal: loadAsset));

        var conf = QZServices.GetRequired<UniBundleConf>();
        Assert.Equal(loadBundle, conf.SimulateBundle);
        Assert.Equal(loadAsset, conf.SimulateAsset);
        Assert.Equal(loadAsset, conf.LoadDynamicFromInApp);
        Assert.Same(entry.GameObject, conf.MainObject);
        Assert.Equal(string.Empty, conf.SpriteAtlasPath);
        Assert.Equal(loadBundle, GlobalUtils.SimulateBundle);
        Assert.False(QZServices.GetRequired<HotUpdateConf>().HotUpdateEnabled);
        Assert.Equal(resLog ? LogLevel.Info : LogLevel.Error, QZServices.GetRequired<IQZLogger>(LoggerKeys.Bundle).FilterLogLevel);
        Assert.Same(QZServices.GetRequired<IGameModuleService>(), entry.GameModuleService);
        // With exactly two modules, checking First and Last fixes the whole order: bundles come
        // before the toolkit UI.
        var modules = ((GameModuleService)entry.GameModuleService!).Modules;
        Assert.Equal(2, modules.Count);
        Assert.Same(QZServices.GetRequired<IUniBundleService>(), modules.First!.Value);
        Assert.Same(QZServices.GetRequired<IToolkitUIService>(), modules.Last!.Value);
        // The path names Android although the fixture runs as WindowsEditor, so the editor's own
        // platform does not show up in it.
        Assert.Equal("Bundles/Android/version_list", QZEngine.Runtime.HotUpdate.Version.VersionListFileInfo.RelativePath);
    }

    [Fact]
    public void The_scheduler_resolves_as_the_scoped_registration_and_frames_reach_it_through_the_module_service()
    {
        FrameDriver.OnMainThread(() => Create(false, false, false, false));
        var scheduler = QZServices.GetRequired<IScheduleService>();
        // The container resolves a single service to its last registration, while GetAll yields
        // them in registration order. Index 1 is therefore the scoped entry that follows the
        // singleton.
        Assert.Same(QZServices.GetAll<IScheduleService>().ToArray()[1], scheduler);

        var clock = (BaseScheduler<DefaultScheduleTask>)scheduler.Default;
        var before = clock.Now;
        FrameDriver.Tick(0.25f);
        // One tick must advance the clock by exactly its own length: a scheduler that was not
        // driven would stay at before, and one driven twice would read before + 0.5.
        Assert.Equal(before + 0.25, clock.Now, 4);

        // A new scope makes a new scoped instance, whereas the singleton registration would have
        // returned the same object again.
        QZServices.ReCreatePlayerScope();
        Assert.NotSame(scheduler, QZServices.GetRequired<IScheduleService>());
    }

    [Fact]
    public void In_the_editor_on_the_sample_project_assets_load_from_its_sources()
    {
        // The Windows fixture from the field initializer is released before the Mac one is built,
        // so the two never overlap.
        _fixture.Dispose();
        _fixture = new StartUpFixture(RuntimePlatform.MacEditor, BundleProject.SampleProject);
        // The editor host's hooks: project paths read from the sample's folder.
        EngineIOUtils.ProjectRoot = BundleProject.SampleProject;
        ProjectAssetDatabase.Install();
        try
        {
            FrameDriver.OnMainThread(() => Create(false, false, false, false));

            // The asset is asked for without folder root or extension: "config/hello" has to end
            // up at Assets/BundleResources/config/hello.txt, whose text is compared in the next
            // line.
            var text = FrameDriver.OnMainThread(() => QZServices.GetRequired<IUniAssetLoader>().GetAsset<TextAsset>("config/hello"));
            Assert.Equal(File.ReadAllText(Path.Combine(BundleProject.SampleProject, "Assets/BundleResources/config/hello.txt")), text!.Text);
            // The UI package's texture by the name the package asks for: the project is looked up below the folder
            // "ui" as spelt, so on a case-sensitive file system the texture must lie there, not in "UI".
            var texture = FrameDriver.OnMainThread(() => QZServices.GetRequired<IUniAssetLoader>().GetAsset<Texture2D>("ui/Sample_atlas0"));
            Assert.NotNull(texture);
        }
        finally
        {
            // These hooks are static and outlive the test, so they are cleared even when an
            // assertion fails; otherwise later tests would go on reading from the sample project.
            EngineIOUtils.ProjectRoot = string.Empty;
            UniBundleConf.LoadAssetAtPath = null;
            UniBundleConf.LoadAllAssetsAtPath = null;
            ProjectAssetDatabase.Clear();
        }
    }

    /// <summary>
    /// Builds the entry the way a scene would, with its switches already filled in. The host is
    /// inactive while the component is added, because on an active object the set-up would run
    /// inside AddComponent and see the default switch values. SetActive(true) then starts it, so
    /// the services exist once this returns. Callers run it through FrameDriver.OnMainThread.
    /// </summary>
    private static ServiceBehaviour Create(bool loadBundle, bool loadAsset, bool resLog, bool loadDynamicFromLocal)
    {
        var host = new GameObject("Services");
        host.SetActive(false);
        var entry = host.AddComponent<ServiceBehaviour>();
        entry.EditorLoadBundle = loadBundle;
        entry.EditorLoadAsset = loadAsset;
        entry.EditorEnableResLog = resLog;
        entry.LoadDynamicFileFromLocal = loadDynamicFromLocal;
        host.SetActive(true);
        return entry;
    }
}
