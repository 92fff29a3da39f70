using Microsoft.Extensions.DependencyInjection;
using Platform.Assets;
using Platform.Bundles;
using Platform.Engine;
using Platform.Tasks;
using QZEngine.Runtime.Bundles.Data;
using QZEngine.Runtime.EngineUtils;
using QZEngine.Runtime.HotUpdate;
using QZEngine.Runtime.Meta;
using QZEngine.Runtime.Services;
using QZEngine.Runtime.Services.AutoCollector;
using QZEngine.Runtime.Tests.TestSupport;
using QZEngine.Runtime.UniBundles;
using QZEngine.Runtime.Utils;

namespace QZEngine.Runtime.Tests.Bundles;

/// <summary>
/// A fresh engine on an iOS player profile whose app holds the 1.0.0 bundles, and a container with the real
/// device, file and bundle services (the hot-update side is <see cref="TestDynamicFiles"/>). Frames are scripted:
/// <see cref="Frame"/> ticks the engine by the given seconds and runs the service's frame update.
/// </summary>
public abstract class BundleServiceTest : IDisposable
{
    private static readonly TimeSpan s_deadline = TimeSpan.FromSeconds(10);

    private readonly ProcessReset _reset;
    private readonly LogCapture _log;
    private readonly float _maxDelta;

    protected BundleServiceTest() : this(LoaderProject.V1)
    {
    }

    /// <summary>Over the iOS build <paramref name="build"/> as the app's own bundles.</summary>
    protected BundleServiceTest(QZTools.BundleBuilder.BundleBuild.Result build)
    {
        Build = build;
        _reset = new ProcessReset(RuntimeReset.Services, ProcessReset.Engine, RuntimeReset.Bundles);
        _log = new LogCapture();
        Root = Directory.CreateTempSubdirectory("qz-service-").FullName;
        Application.Configure(PlatformProfile.For(RuntimePlatform.IOS, Path.Combine(Root, "install"), Path.Combine(Root, "data")));
        DeviceService.ResetForTests();
        EngineLoop.Initialize();
        _maxDelta = Time.MaximumDeltaTime;
        Time.MaximumDeltaTime = 100f;
        EngineSettings.RegisterBuiltIn(File.ReadAllText(Path.Combine(Path.GetDirectoryName(Path.GetDirectoryName(build.BundlesDir)!)!, "EngineSettings.json")));

        CopyFolder(build.BundlesDir, InAppBundles);
        Files = new TestDynamicFiles();
        Conf = new UniBundleConf { SimulateBundle = true, SimulateAsset = true, MainObject = new GameObject("Main") };
        QZServices.SetUpBaseService(new Setting(this));
        Logger = QZServices.GetRequired<IQZLogger>(LoggerKeys.Bundle);
        FileService.DefaultSearchPath = FileSearchPath.InApp;
    }

    protected string Root { get; }

    /// <summary>The build whose bundles the app holds.</summary>
    protected QZTools.BundleBuilder.BundleBuild.Result Build { get; }

    protected UniBundleConf Conf { get; }

    internal TestDynamicFiles Files { get; }

    internal IQZLogger Logger { get; }

    /// <summary>Every line the loggers wrote, with its level (debug and info read as info).</summary>
    internal IReadOnlyList<(LogLevel Level, string Text)> LoggedLines => _log.Lines;

    /// <summary>The texts of the error lines the loggers wrote.</summary>
    internal IEnumerable<string> LoggedErrors => _log.Errors;

    protected string InAppBundles => Path.Combine(Root, "install/Data/Raw/Bundles", LoaderProject.Platform);

    protected string DocumentBundles => Path.Combine(Root, "data/files/Bundles", LoaderProject.Platform);

    protected UniBundleService Service => QZServices.GetRequired<UniBundleService>();

    protected IUniAssetLoader Loader => QZServices.GetRequired<IUniAssetLoader>();

    protected UniAssetLoader Helper => (UniAssetLoader)Service.UniLoader;

    protected IFileService FileService => QZServices.GetRequired<IFileService>();

    /// <summary>The service started as at game start (manifest and packing rules read).</summary>
    protected UniBundleService Started()
    {
        var service = Service;
        service.GameStart();
        return service;
    }

    /// <summary>The record of the bundle of a resource key, or none.</summary>
    protected AssetBundleInfo? RecordOf(string key) =>
        Helper.BundleInfos.TryGetValue(LoaderProject.BundleOf(key, Build), out var record) ? record : null;

    /// <summary>One frame of <paramref name="seconds"/>: the engine ticks (its pump resumes awaits), then the service's frame update.</summary>
    protected void Frame(float seconds = 0f) => FrameDriver.OnMainThread(() =>
    {
        EngineLoop.Tick(seconds);
        Service.Update(Time.DeltaTime, Time.UnscaledDeltaTime);
    });

    /// <inheritdoc cref="FrameDriver.OnMainThread(Action)"/>
    protected static void OnMainThread(Action action) => FrameDriver.OnMainThread(action);

    /// <summary>Starts <paramref name="start"/> on the frame loop's context; the task completes as frames run.</summary>
    protected static Task<T> Start<T>(Func<ValueTask<T>> start) => FrameDriver.Start(start);

    /// <summary>Frames of no game time until <paramref name="done"/> holds (background reads and transfers run meanwhile); fails after 10 s.</summary>
    protected void RunUntil(Func<bool> done) => FrameDriver.RunUntil(done, () => Frame(), s_deadline);

    protected T Run<T>(Func<ValueTask<T>> start) => FrameDriver.Run(start, () => Frame(), s_deadline);

    /// <summary>A local CDN on 127.0.0.1 serving <paramref name="build"/>'s CDN folder (started off the frame thread).</summary>
    protected static QZTools.LocalBackend.LocalBackendHost StartCdn(QZTools.BundleBuilder.BundleBuild.Result build) => StartCdn(build.CdnRootDir());

    /// <summary>A local CDN on 127.0.0.1 serving <paramref name="root"/> (started off the frame thread).</summary>
    protected static QZTools.LocalBackend.LocalBackendHost StartCdn(string root) =>
        TaskReads.WaitOnPool(Task.Run(() => QZTools.LocalBackend.LocalBackendHost.StartAsync(new QZTools.LocalBackend.LocalBackendOptions { CdnRoot = root })));

    protected static void Stop(QZTools.LocalBackend.LocalBackendHost host) => TaskReads.WaitOnPool(Task.Run(async () => await host.DisposeAsync()));

    /// <inheritdoc cref="FrameDriver.ResultOf{T}(Task{T})"/>
    protected static T ResultOf<T>(Task<T> task) => FrameDriver.ResultOf(task);

    protected static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target, true);
        }
    }

    /// <summary>Services a test adds to the container beside the bundle service.</summary>
    protected virtual void Register(IServiceCollection collection)
    {
    }

    public virtual void Dispose()
    {
        _reset.Dispose();
        _log.Dispose();
        Time.MaximumDeltaTime = _maxDelta;
        DeviceService.ResetForTests();
        try
        {
            Directory.Delete(Root, true);
        }
        catch (IOException)
        {
        }

        GC.SuppressFinalize(this);
    }

    private sealed class Setting(BundleServiceTest test) : IServicesConfigureSetting
    {
        public void Config(IServiceCollection collection)
        {
            collection.AddLogServices().AddKeyedLoggers();
            collection.AddSingleton<IReferencePoolService>(new ReferencePoolService());
            collection.AddSingleton<IDeviceService, DeviceService>();
            collection.AddSingleton<IFileService, QZFileService>();
            collection.AddSingleton<IDynamicFileService>(test.Files);
            collection.AddScoped(_ => test.Conf);
            collection.AddUniBundleService();
            test.Register(collection);
        }

        public void AfterConfig(IServiceCollection collection, IKeyedServiceProvider provider)
        {
        }
    }
}
