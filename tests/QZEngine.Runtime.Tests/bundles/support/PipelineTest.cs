using Microsoft.Extensions.DependencyInjection;
using Platform.Bundles;
using Platform.Engine;
using Platform.Tasks;
using QZEngine.Runtime.EngineUtils;
using QZEngine.Runtime.HotUpdate;
using QZEngine.Runtime.Meta;
using QZEngine.Runtime.Services;
using QZEngine.Runtime.Services.AutoCollector;
using QZEngine.Runtime.Tests.TestSupport;
using QZEngine.Runtime.UniBundles;
using QZEngine.Runtime.UniBundles.LoaderQueue;
using QZEngine.Runtime.Utils;
using QZEngine.Runtime.Utils.AlgoUtils.AsyncQueue;

namespace QZEngine.Runtime.Tests.Bundles;

/// <summary>
/// A fresh engine, container and resource queue over the built test project for each test, for the tests that
/// isolate the queue and its workers (the loader's own tests use the real service: <see cref="BundleServiceTest"/>). Frames are
/// scripted: <see cref="Frame"/> pumps the queues and ticks the engine; <see cref="RunUntil"/> ticks frames of
/// no game time while background file reads finish.
/// </summary>
public abstract class PipelineTest : IDisposable
{
    private static readonly TimeSpan s_deadline = TimeSpan.FromSeconds(10);

    private readonly ProcessReset _reset;
    private readonly TempFolder _documentsFolder = new();
    private readonly LogCapture _log;
    private readonly string _documents;
    // From the first frame or start on, the test runs as frame code (its queue pumps and blocking reads see the
    // main-thread context); the runner's context comes back at the end.
    private MainThreadScope? _mainThread;
    private IDisposable? _queue;

    protected PipelineTest()
    {
        _reset = new ProcessReset(RuntimeReset.Services, ProcessReset.Engine, RuntimeReset.Bundles);
        _log = new LogCapture();
        EngineLoop.Initialize();

        Built = TestProject.Get();
        _documents = _documentsFolder.Path;
        Service = new TestBundleService(Built.Result.Dependencies);
        Files = new TestDynamicFiles();
        QZServices.SetUpBaseService(new Setting(Service, Files));
        Logger = QZServices.GetRequired<IQZLogger>(LoggerKeys.Bundle);
        Cts = new CancellationTokenSource();
        Source = new TestAssetSource(Service, DevicePath, Built.BundleOf, Cts.Token, Logger);
        UseQueue<BundleDownloader, BundleLoader, DepBundleLoader, AssetLoader>(40);
    }

    internal TestProject.Built Built { get; }

    internal TestBundleService Service { get; }

    internal TestDynamicFiles Files { get; }

    internal IQZLogger Logger { get; }

    /// <summary>Every line the loggers wrote, with its level (debug and info read as info).</summary>
    internal IReadOnlyList<(LogLevel Level, string Text)> LoggedLines => _log.Lines;

    /// <summary>The texts of the error lines the loggers wrote.</summary>
    internal IEnumerable<string> LoggedErrors => _log.Errors;

    internal TestAssetSource Source { get; }

    protected CancellationTokenSource Cts { get; }

    protected IResourceQueue Queue { get; private set; } = null!;

    /// <summary>The document copy of a bundle (where dynamic bundles are downloaded to).</summary>
    protected string DocumentPath(string bundleName) => Path.Combine(_documents, "Bundles", TestProject.Platform, bundleName);

    /// <summary>Dynamic bundles from the document folder, the others from the build output.</summary>
    protected string DevicePath(string bundleName) =>
        UniBundles.IQZFileInfoExt.IsDynamic(bundleName) ? DocumentPath(bundleName) : Built.BundlePath(bundleName);

    /// <summary>Replaces the resource queue with one of these workers and caps (download 10, bundle 30, asset 30).</summary>
    protected void UseQueue<TDownloader, TLoader, TDepLoader, TALoader>(int maxGO)
        where TDownloader : class, IAsyncQueueItem, new()
        where TLoader : class, IAsyncQueueItem, new()
        where TDepLoader : class, IAsyncQueueItem, new()
        where TALoader : class, IAsyncQueueItem, new()
    {
        _queue?.Dispose();
        var queue = new ResourceQueue<TDownloader, TLoader, TDepLoader, TALoader>(10, 30, 30, maxGO, Cts, Logger, Source, null);
        _queue = queue;
        Queue = queue;
        Source.Queue = queue;
    }

    /// <summary>One frame: the queues start waiting work, then the engine ticks (its pump resumes awaits).</summary>
    protected void Frame(float seconds = 0f)
    {
        _mainThread ??= FrameDriver.MainThread();
        Queue.Update();
        EngineLoop.Tick(seconds);
    }

    /// <summary>Frames of no game time until <paramref name="done"/> holds; fails after 10 s of waiting for file reads.</summary>
    protected void RunUntil(Func<bool> done) => FrameDriver.RunUntil(done, () => Frame(), s_deadline);

    /// <summary>Starts <paramref name="start"/> on the main-thread context (not completed yet, as a task).</summary>
    protected Task<T> Start<T>(Func<ValueTask<T>> start)
    {
        _mainThread ??= FrameDriver.MainThread();
        return start().AsTask();
    }

    /// <inheritdoc cref="FrameDriver.ResultOf{T}(Task{T})"/>
    protected static T ResultOf<T>(Task<T> task) => FrameDriver.ResultOf(task);

    protected T Run<T>(Func<ValueTask<T>> start) => FrameDriver.Run(start, () => Frame(), s_deadline);

    public virtual void Dispose()
    {
        _mainThread?.Dispose();
        _queue?.Dispose();
        Cts.Cancel();
        _reset.Dispose();
        _log.Dispose();
        _documentsFolder.Dispose();
        GC.SuppressFinalize(this);
    }

    private sealed class Setting(TestBundleService service, TestDynamicFiles files) : IServicesConfigureSetting
    {
        public void Config(IServiceCollection collection)
        {
            collection.AddLogServices().AddKeyedLoggers();
            collection.AddSingleton<IReferencePoolService>(new ReferencePoolService());
            collection.AddSingleton<IUniBundleService>(service);
            collection.AddSingleton<IDynamicFileService>(files);
        }

        public void AfterConfig(IServiceCollection collection, IKeyedServiceProvider provider)
        {
        }
    }
}
