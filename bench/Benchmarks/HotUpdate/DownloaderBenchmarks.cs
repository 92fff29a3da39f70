/*
 * Times the engine's Downloader against PlainDownloadLoop over the same list of small files. Setup
 * fills the CDN folder, starts the local host, writes a config that names the host's URL, and then
 * brings up the engine loop and the services. ClearLocal empties the target folder before each
 * iteration. In the downloader benchmark the calling thread plays the engine's main thread: it
 * starts the task and then ticks frames until the task has completed.
 */
using System.Globalization;
using BenchmarkDotNet.Attributes;
using Microsoft.Extensions.DependencyInjection;
using Platform.Engine;
using Platform.Tasks;
using QZEngine.Runtime.HotUpdate;
using QZEngine.Runtime.HotUpdate.Download;
using QZEngine.Runtime.Meta;
using QZEngine.Runtime.Services;
using QZEngine.Runtime.Tests.HotUpdate;
using QZEngine.Runtime.Utils;
using QZShell.Tests;
using QZTools.LocalBackend;
using Version = QZEngine.Runtime.HotUpdate.Version;

namespace QZBench.HotUpdate;

/// <summary>
/// 2,000 files of 4 KiB from the local CDN into the document folder, 5 in flight, each checked by its hash:
/// the hot update's downloader on the engine frame loop (one start per frame, frames ticked back to back)
/// beside a plain <see cref="HttpClient"/> loop with 5 workers that writes and hashes the same files.
/// Files/s = 1 / mean seconds per operation; MB/s = files/s × 4096 / 1e6.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 1, iterationCount: 5)]
public class DownloaderBenchmarks
{
    private const int Count = 2000;
    private const int Size = 4096;
    private const int InFlight = 5;
    /// <summary>
    /// Ends in a slash because it is also joined by plain string concatenation, as in Documents +
    /// BundlesPath; Documents ends in one for the same reason.
    /// </summary>
    private const string BundlesPath = "Bundles/iOS/";

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "qz-bench-hu-" + Guid.NewGuid().ToString("N"));
    private readonly List<FileVersion> _files = new();
    private LocalBackendHost _host = null!;
    private HttpClient _client = null!;
    private IHotUpdateService _service = null!;

    private string CdnRoot => Path.Combine(_folder, "cdn");

    private string Documents => Path.Combine(_folder, "data/files/");

    [GlobalSetup]
    public void Setup()
    {
        var random = new Random(42);
        var bytes = new byte[Size];
        var cdn = Path.Combine(CdnRoot, "1.0", BundlesPath);
        Directory.CreateDirectory(cdn);
        for (var i = 0; i < Count; i++)
        {
            random.NextBytes(bytes);
            var name = "f" + i.ToString(CultureInfo.InvariantCulture) + ".bin";
            var hash = QZTools.BundleBuilder.BundleBuild.Hash(bytes);
            // The CDN copy carries its hash in the name, so f0.bin is stored as f0.bin, a dot and
            // the hash, while the list keeps name and hash apart.
            File.WriteAllBytes(Path.Combine(cdn, name + "." + hash), bytes);
            _files.Add(new FileVersion(name, hash, Size));
        }
        _host = TaskReads.WaitOnPool(LocalBackendHost.StartAsync(new LocalBackendOptions { CdnRoot = CdnRoot }));
        // Five connections at most, one for each worker of the plain loop. Decompression is off,
        // so the bytes written are the bytes sent.
        _client = new HttpClient(new SocketsHttpHandler { AutomaticDecompression = System.Net.DecompressionMethods.None, MaxConnectionsPerServer = InFlight });

        Application.Configure(PlatformProfile.For(RuntimePlatform.IOS, Path.Combine(_folder, "install"), Path.Combine(_folder, "data")));
        Directory.CreateDirectory(Path.Combine(_folder, "install/Data/Raw"));
        File.WriteAllText(Path.Combine(_folder, "install/Data/Raw/stage"), "Develop");
        // The host must already be running here, since its URL goes into this file.
        File.WriteAllText(Path.Combine(_folder, "install/Data/Raw/config.json"), "{\"Develop\":{\"Hotupdate\":\"" + _host.CdnUrl + "\"}}");
        EngineLoop.Initialize();
        // The loop binds its main-thread context to this thread; the reference loops must not post to it.
        SynchronizationContext.SetSynchronizationContext(null);
        Debug.NormalOutput = null;
        QZServices.SetUpBaseService(new HotUpdateEngineSetting(static collection => collection.AddSingleton<IHotUpdateSource, HotUpdateSource>()));
        var files = QZServices.GetRequired<IFileService>();
        Version.Init(files, BundlesPath);
        _service = new TestHotUpdateService(QZServices.GetRequired<IHotUpdateSource>(), QZServices.GetRequired<IDeviceService>(), BundlesPath);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _client.Dispose();
        // Task.Run starts the disposal on a pool thread, so its continuations do not depend on
        // this thread, which is blocked in the wait.
        TaskReads.WaitOnPool(Task.Run(async () => await _host.DisposeAsync()));
        Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// With an iteration setup BenchmarkDotNet runs one invocation per iteration by default, so
    /// each run starts with an empty folder.
    /// </summary>
    [IterationSetup]
    public void ClearLocal()
    {
        if (Directory.Exists(Documents + BundlesPath)) Directory.Delete(Documents + BundlesPath, recursive: true);
        Directory.CreateDirectory(Documents + BundlesPath);
    }

    /// <summary>
    /// OperationsPerInvoke divides the time and the allocations by 2,000, so the results are per
    /// file.
    /// </summary>
    [Benchmark(OperationsPerInvoke = Count)]
    public void Downloader_on_the_frame_loop()
    {
        var downloader = new Downloader(InFlight, _files, QZServices.GetRequired<IQZLogger>(LoggerKeys.HotUpdate), QZServices.GetRequired<IFileService>(),
            QZServices.GetRequired<IHttpService>(), _service, "1.0.0", null, BundlesPath);
        Task task;
        using (MainThreadScope.Enter()) task = downloader.Start(false);
        while (!task.IsCompleted)
        {
            // Waits until work is queued for the main thread, but for 1 ms at most. A finished
            // download thus gets its frame quickly, and frames still come when the queue is empty,
            // which the downloader needs because it starts files frame by frame.
            SpinWait.SpinUntil(static () => MainThreadContext.Instance.PendingCount > 0, 1);
            using (MainThreadScope.Enter()) EngineLoop.Tick(0.001f);
        }
        TaskReads.ReadCompleted(task);
        // Without this check a run that ended early would be recorded as a fast one.
        if (downloader.FinishedSize != downloader.TotalSize) throw new InvalidOperationException("incomplete");
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Count)]
    public Task HttpClient_loop_with_5_workers() => PlainDownloadLoop.RunAsync(_client, _host.CdnUrl, _files, Documents, BundlesPath, InFlight);
}
