/*
 * Measures opening and disposing a pooled window through the UI service and directly on the
 * toolkit. Setup builds the sample game's bundles into a temporary directory, lays them out as an
 * installed app, starts the engine and services, and then warms the pool. Both benchmarks create
 * the same window and dispose it at once. Engine, services and bundles are process-wide state, so
 * cleanup has to undo all of it.
 */
using BenchmarkDotNet.Attributes;
using Microsoft.Extensions.DependencyInjection;
using Platform.Bundles;
using Platform.Engine;
using Platform.UI;
using QZEngine.Runtime.EngineUtils;
using QZEngine.Runtime.HotUpdate;
using QZEngine.Runtime.Meta;
using QZEngine.Runtime.Services;
using QZEngine.Runtime.UI;
using QZEngine.Runtime.UniBundles;
using QZEngine.Runtime.Utils;
using QZBench.Bundles;
using QZTools.BundleBuilder;

namespace QZBench.UI;

/// <summary>
/// The sample game's window "Sample/MainWindow" (title, image, button, list), from the definitions bundle that the
/// bundle builder makes of the sample game, pooled through the UI service: opened as a raw view and disposed back
/// into the service's default pool. The reference is the same pooled round trip straight on the toolkit. Once
/// warm neither may allocate.
/// </summary>
[MemoryDiagnoser]
public class ToolkitUIServiceBenchmarks
{
    private const string Package = "Sample";
    private const string Window = "MainWindow";

    private string _root = string.Empty;
    private IToolkitUIService _ui = null!;

    [GlobalSetup]
    public void Setup()
    {
        Debug.NormalOutput = null;
        Debug.ErrorOutput = null;
        _root = Directory.CreateTempSubdirectory("qz-bench-ui-").FullName;
        // Walks up from the binaries until a directory holds the solution file. Running out of
        // parents leaves null, which the next statement turns into an exception.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "QZShell.slnx"))) dir = dir.Parent;
        var sample = Path.Combine(dir?.FullName ?? throw new InvalidOperationException("repository root not found"), "samples/Game");
        var output = Path.Combine(_root, "out");
        var build = new BundleBuild(new BuildOptions { ProjectDir = sample, OutputDir = output, Platform = "iOS" }, new QZLogger(LoggerKeys.BuildBundle, new LogService(), LogLevel.Error, null)).Run();
        // Uses the settings file the build has just written, so the build must come first.
        EngineSettings.RegisterBuiltIn(File.ReadAllText(Path.Combine(output, BundleBuild.EngineSettingsFile)));
        Application.Configure(PlatformProfile.For(RuntimePlatform.IOS, Path.Combine(_root, "install"), Path.Combine(_root, "data")));
        // Lies under the install path configured above; the in-app search path set below depends
        // on the bundles being here.
        var inApp = Path.Combine(_root, "install/Data/Raw/Bundles/iOS");
        Directory.CreateDirectory(inApp);
        // Copies only the files directly in the bundle directory, under their own names.
        foreach (var file in Directory.GetFiles(build.BundlesDir)) File.Copy(file, Path.Combine(inApp, Path.GetFileName(file)));

        EngineLoop.Initialize();
        QZServices.SetUpBaseService(new Setting());
        QZServices.GetRequired<IFileService>().DefaultSearchPath = FileSearchPath.InApp;
        QZServices.GetRequired<UniBundleService>().GameStart();
        ToolkitStage.CreateNew();
        _ui = QZServices.GetRequired<IToolkitUIService>();
        // No game loop drives the module here, so its start-up calls are made by hand, in order,
        // before the service is used.
        var module = (IGameModule)_ui;
        module.GameAwake();
        module.GameStart();
        module.GameEnter();
        // Marks the window for caching before the first one is created, so the warm-up round trips
        // below can already fill the pool.
        _ui.AddCacheItem(Package, Window);
        for (var i = 0; i < 10; i++)
        {
            Through_the_UI_service();
            Straight_on_the_toolkit();
            EngineLoop.Tick(0.016f);
        }

        // Checks the premise of both benchmarks: the window can be created, and disposing it puts
        // it in a pool. Without this, a run could silently measure building and destroying
        // instead.
        if (ToolkitPackage.CreateObject(Package, Window) is not { } probe) throw new InvalidOperationException("the sample window did not come up");
        probe.Dispose();
        if (!probe.inPool) throw new InvalidOperationException("the sample window is not pooled");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // Services go first, then the bundles they loaded, then the engine. The temporary
        // directory is deleted last, once the bundles copied into it are unloaded.
        QZServices.Dispose();
        AssetBundle.UnloadAllAssetBundles(true);
        EngineLoop.ResetForTests();
        Directory.Delete(_root, true);
    }

    /// <summary>
    /// The cast is needed because the service returns the view as a general type. A null view would
    /// throw here rather than be measured.
    /// </summary>
    [Benchmark]
    public void Through_the_UI_service() => ((ToolkitObject)_ui.CreateRawView(Package, Window)!).Dispose();

    [Benchmark(Baseline = true)]
    public void Straight_on_the_toolkit() => ToolkitPackage.CreateObject(Package, Window)!.Dispose();

    private sealed class Setting : IServicesConfigureSetting
    {
        public void Config(IServiceCollection collection)
        {
            var logs = new LogService();
            collection.AddKeyedSingleton<IQZLogger>("Default", new QZLogger(LoggerKeys.Default, logs, LogLevel.Warning, null));
            collection.AddKeyedSingleton<IQZLogger>("Bundle", new QZLogger(LoggerKeys.Bundle, logs, LogLevel.Warning, null));
            collection.AddSingleton<IReferencePoolService>(new ReferencePoolService());
            collection.AddSingleton<IDeviceService, DeviceService>();
            collection.AddSingleton<IFileService, QZFileService>();
            collection.AddSingleton<IDynamicFileService>(new NoDynamicFiles());
            collection.AddScoped(_ => new UniBundleConf { SimulateBundle = true, SimulateAsset = true });
            collection.AddUniBundleService();
            collection.AddSingleton<IGlobalInputService>(new GlobalInputService(new QZEngine.Runtime.UI.Toolkit.StageTouchProbe()));
            collection.AddToolkitUIService();
        }

        public void AfterConfig(IServiceCollection collection, IKeyedServiceProvider provider)
        {
        }
    }
}
