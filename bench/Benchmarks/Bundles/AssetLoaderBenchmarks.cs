/*
 * Times the bundle loader on bundles that Setup really builds. Setup writes a small project into a
 * temporary folder, runs the builder on it, copies the result into the player's install folder,
 * starts the bundle service and does one full load and unload as a check. The two benchmarks share
 * that running service, so both give back the references they take and leave the loader as they
 * found it. The nested classes supply the services the loader needs and a logger that keeps the
 * builder quiet.
 */
using BenchmarkDotNet.Attributes;
using Microsoft.Extensions.DependencyInjection;
using Platform.Bundles;
using Platform.Engine;
using QZEngine.Runtime.EngineUtils;
using QZEngine.Runtime.HotUpdate;
using QZEngine.Runtime.Meta;
using QZEngine.Runtime.Services;
using QZEngine.Runtime.UniBundles;
using QZEngine.Runtime.Utils;
using QZTools.BundleBuilder;

namespace QZBench.Bundles;

/// <summary>
/// The asset loader over the real bundle service, on bundles built by the bundle builder and read from the
/// app's folder of an iOS player: a blocking get with its release of an asset already loaded (a frame-loop
/// call, which must allocate nothing), and loading 500 bundles (400 with two dependencies each on 100 shared
/// ones) blocking, then unloading them (bundles per second = 500 / time).
/// </summary>
[MemoryDiagnoser]
public class AssetLoaderBenchmarks
{
    /// <summary>
    /// Divides the measured time and allocation down to one get with its release.
    /// </summary>
    private const int Operations = 1000;
    private const int Shared = 100;
    /// <summary>
    /// With two references per top bundle, a shared one is used by 400 × 2 / 100 = 8 tops.
    /// </summary>
    private const int Tops = 400;

    private string _root = string.Empty;
    private UniBundleService _service = null!;
    private IAssetLoader _loader = null!;
    private UniAssetLoader _helper = null!;
    private readonly string[] _tops = new string[Tops];

    [GlobalSetup]
    public void Setup()
    {
        Debug.NormalOutput = null;
        Debug.ErrorOutput = null;
        _root = Directory.CreateTempSubdirectory("qz-bench-loader-").FullName;
        var project = Path.Combine(_root, "project/Assets/BundleResources");
        Directory.CreateDirectory(Path.Combine(project, "ConfBundle"));
        Directory.CreateDirectory(Path.Combine(project, "ConfBundleRes"));
        Directory.CreateDirectory(Path.Combine(project, "base"));
        Directory.CreateDirectory(Path.Combine(project, "items"));
        File.WriteAllText(Path.Combine(project, "ConfBundle/bundle.txt"), """
            [ { "Dir": "Assets/BundleResources/base", "Strategy": 2, "HashPath": true },
              { "Dir": "Assets/BundleResources/items", "Strategy": 2, "HashPath": true } ]
            """);
        File.WriteAllText(Path.Combine(project, "ConfBundleRes/bundleRes.txt"), "[]");
        for (var i = 0; i < Shared; i++) File.WriteAllText(Path.Combine(project, $"base/b{i:000}.txt"), "shared text " + i);
        for (var i = 0; i < Tops; i++)
        {
            // The remainder keeps both references inside the 100 shared files: item 399 refers to
            // b099 and, wrapping round, b000.
            File.WriteAllText(Path.Combine(project, $"items/p{i:000}.prefab"),
                $$"""{ "name": "P{{i}}", "refs": [ "base/b{{i % Shared:000}}", "base/b{{(i + 1) % Shared:000}}" ] }""");
            // The address leaves out the extension; this is the name later given to LoadBundle and
            // ReleaseBundle.
            _tops[i] = $"items/p{i:000}";
        }

        var output = Path.Combine(_root, "out");
        var build = new BundleBuild(new BuildOptions { ProjectDir = Path.Combine(_root, "project"), OutputDir = output, Platform = "iOS" },
            new NullLogger()).Run();
        // The settings are read from the build output, so the runtime works with the values this
        // build wrote.
        EngineSettings.RegisterBuiltIn(File.ReadAllText(Path.Combine(output, BundleBuild.EngineSettingsFile)));
        Application.Configure(PlatformProfile.For(RuntimePlatform.IOS, Path.Combine(_root, "install"), Path.Combine(_root, "data")));
        // Lies under the install root passed to Configure above; the two paths have to change
        // together.
        var inApp = Path.Combine(_root, "install/Data/Raw/Bundles/iOS");
        Directory.CreateDirectory(inApp);
        foreach (var file in Directory.GetFiles(build.BundlesDir)) File.Copy(file, Path.Combine(inApp, Path.GetFileName(file)));

        EngineLoop.Initialize();
        // Game time past 0, so that records no get touched are due for the sweep at once.
        EngineLoop.Tick(1f);
        QZServices.SetUpBaseService(new Setting());
        // The search path is switched before GameStart, so the service already looks in the
        // install folder when it starts.
        FileServiceInApp();
        _service = QZServices.GetRequired<UniBundleService>();
        _service.GameStart();
        _service.FlushAllResRequest = false;
        _loader = _service.Loader;
        // The concrete type is kept because the load benchmark drives its LoadBundle,
        // ReleaseBundle, GCBundle and BundleInfos directly.
        _helper = (UniAssetLoader)_service.UniLoader;
        // Proves that the build, copy and service work together, and leaves base/b000 loaded with
        // its reference given back, which is the state the get benchmark starts from.
        if (_loader.GetAsset<TextAsset>("base/b000") is null) throw new InvalidOperationException("the asset did not load");
        _loader.ReleaseAssetByName<TextAsset>("base/b000", 1);
        // The expected 900 is 400 successful loads plus 500 records (400 tops and 100 shared)
        // present before the release.
        if (Load_500_bundles_with_dependencies_blocking() != Tops + Shared + Tops) throw new InvalidOperationException("not every bundle loaded");
        // The one record expected to stay is base/b000: the get above touched it, so it is not yet
        // due for the sweep.
        if (_helper.BundleInfos.Count != 1) throw new InvalidOperationException("the bundles were not unloaded");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        QZServices.Dispose();
        AssetBundle.UnloadAllAssetBundles(true);
        EngineLoop.ResetForTests();
        // The folder goes last, after the bundles read from it have been unloaded.
        Directory.Delete(_root, true);
    }

    [Benchmark(OperationsPerInvoke = Operations)]
    public int Blocking_get_and_release_of_a_loaded_asset()
    {
        var total = 0;
        for (var i = 0; i < Operations; i++)
        {
            // The lengths are summed and returned so that the work cannot be optimised away. The
            // release below matches this get, so the reference count is the same after an
            // invocation as before it.
            total += _loader.GetAsset<TextAsset>("base/b000")!.Bytes.Length;
            _loader.ReleaseAssetByName<TextAsset>("base/b000", 1);
        }

        return total;
    }

    /// <summary>One invocation loads 500 bundles: divide 500 by the mean for bundles per second.</summary>
    [Benchmark]
    public int Load_500_bundles_with_dependencies_blocking()
    {
        var loaded = 0;
        for (var i = 0; i < Tops; i++)
        {
            // A load that gives no record, or a record without a bundle, is not counted, so a
            // failure shows up as a lower result.
            if (_helper.LoadBundle(_tops[i], Priority.Normal, false) is { Ab: not null }) loaded++;
        }

        // Must be read before the releases below, while the tops and their shared bundles are
        // still recorded.
        var count = _helper.BundleInfos.Count;
        for (var i = 0; i < Tops; i++) _helper.ReleaseBundle(_tops[i], true);
        // The shared bundles were only dependencies: the sweep takes them, ten per pass.
        var before = -1;
        // Sweeps until a pass removes nothing; -1 can't equal a count, so at least one pass runs.
        // About 100 shared records at ten a pass take some ten passes, plus a last one that
        // changes nothing.
        while (_helper.BundleInfos.Count != before)
        {
            before = _helper.BundleInfos.Count;
            _helper.GCBundle();
        }

        return loaded + count;
    }

    private static void FileServiceInApp() => QZServices.GetRequired<IFileService>().DefaultSearchPath = FileSearchPath.InApp;

    /// <summary>
    /// Registers the services the bundle service runs on; SetUpBaseService has to receive it before
    /// UniBundleService can be resolved.
    /// </summary>
    private sealed class Setting : IServicesConfigureSetting
    {
        public void Config(IServiceCollection collection)
        {
            // Both keyed loggers write to this one log service, and from Warning upwards, so
            // routine messages do not distort the timings.
            var logs = new LogService();
            collection.AddKeyedSingleton<IQZLogger>("Default", new QZLogger(LoggerKeys.Default, logs, LogLevel.Warning, null));
            collection.AddKeyedSingleton<IQZLogger>("Bundle", new QZLogger(LoggerKeys.Bundle, logs, LogLevel.Warning, null));
            collection.AddSingleton<IReferencePoolService>(new ReferencePoolService());
            collection.AddSingleton<IDeviceService, DeviceService>();
            collection.AddSingleton<IFileService, QZFileService>();
            collection.AddSingleton<IDynamicFileService>(new NoDynamicFiles());
            collection.AddScoped(_ => new UniBundleConf { SimulateBundle = true, SimulateAsset = true });
            collection.AddUniBundleService();
        }

        public void AfterConfig(IServiceCollection collection, IKeyedServiceProvider provider)
        {
        }
    }

    /// <summary>
    /// Its log methods have empty bodies, so the builder runs without output whatever the level;
    /// Enabled and FilterLogLevel just hold what is assigned to them.
    /// </summary>
    private sealed class NullLogger : IQZLogger
    {
        public bool Enabled { get; set; }

        public LogLevel FilterLogLevel { get; set; } = LogLevel.Error;

        public string LoggerName => "BuildBundle";

        public string LoggerTag { get; set; } = string.Empty;

        public void Log(LogLevel level, string log)
        {
        }

        public void Log<T1>(LogLevel level, string log, T1 a)
        {
        }

        public void Log<T1, T2>(LogLevel level, string log, T1 a, T2 b)
        {
        }

        public void Log<T1, T2, T3>(LogLevel level, string log, T1 a, T2 b, T3 c)
        {
        }

        public void Log<T1, T2, T3, T4>(LogLevel level, string log, T1 a, T2 b, T3 c, T4 d)
        {
        }

        public void Log<T1, T2, T3, T4, T5>(LogLevel level, string log, T1 a, T2 b, T3 c, T4 d, T5 e)
        {
        }

        public void LogException(Exception exception)
        {
        }

        public void Dispose()
        {
        }
    }
}
