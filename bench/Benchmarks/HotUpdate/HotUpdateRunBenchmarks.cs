/*
 * Times complete hot-update runs against a plain download loop over the same files. Setup puts the
 * files and a zipped version list for 1.0.1 on the local CDN, writes an installed version 1.0.0
 * with a config that names the host, and then brings up the engine and the services. Both
 * hot-update benchmarks go through RunOnce, which starts the service and ticks frames until its
 * callback delivers a result; they differ only in how RunOnce waits between frames.
 */
using System.Globalization;
using BenchmarkDotNet.Attributes;
using Microsoft.Extensions.DependencyInjection;
using Platform.Engine;
using Platform.Tasks;
using QZEngine.Runtime.HotUpdate;
using QZEngine.Runtime.Meta;
using QZEngine.Runtime.Services;
using QZEngine.Runtime.Utils.Common;
using QZShell.Tests;
using QZTools.LocalBackend;

namespace QZBench.HotUpdate;

/// <summary>
/// A type-3 hot update of 100 files of 16 KiB from the local backend, from <see cref="HotUpdateService.Start"/>
/// to its result: with frames ticked back to back, and paced at 60 frames a second (one download starts per
/// frame, so the paced run shows the time spent waiting on frames); beside a plain <see cref="HttpClient"/>
/// loop with 5 workers that fetches, writes and hashes the same files. Frames per run are printed at cleanup.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 1, iterationCount: 5)]
public class HotUpdateRunBenchmarks
{
    private const int Count = 100;
    private const int Size = 16 * 1024;
    private const string BundlesPath = "Bundles/iOS/";
    private static readonly TimeSpan s_frame = TimeSpan.FromSeconds(1.0 / 60);

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "qz-bench-hurun-" + Guid.NewGuid().ToString("N"));
    private readonly List<FileVersion> _files = new();
    private LocalBackendHost _host = null!;
    private HttpClient _client = null!;
    /// <summary>
    /// Both counters add up over each call of RunOnce, warm-up included, and are read only in
    /// Cleanup.
    /// </summary>
    private int _frames;
    private int _runs;

    private string Documents => Path.Combine(_folder, "data/files/");

    [GlobalSetup]
    public void Setup()
    {
        var random = new Random(7);
        var bytes = new byte[Size];
        var cdn = Path.Combine(_folder, "cdn/1.0", BundlesPath);
        Directory.CreateDirectory(cdn);
        var list = new System.Text.StringBuilder();
        for (var i = 0; i < Count; i++)
        {
            random.NextBytes(bytes);
            var name = "f" + i.ToString(CultureInfo.InvariantCulture) + ".bin";
            var hash = QZTools.BundleBuilder.BundleBuild.Hash(bytes);
            File.WriteAllBytes(Path.Combine(cdn, name + "." + hash), bytes);
            _files.Add(new FileVersion(name, hash, Size));
            // One line per file in the form name=hash=size, so the line of the first file starts
            // with f0.bin= and ends with =16384. Name, hash and size must match the file written
            // above.
            list.Append(name).Append('=').Append(hash).Append('=').Append(Size).Append('\n');
        }
        File.WriteAllBytes(Path.Combine(cdn, "version_list.1.0.1"), IOUtils.Zip(list.ToString()));
        _host = TaskReads.WaitOnPool(LocalBackendHost.StartAsync(new LocalBackendOptions { CdnRoot = Path.Combine(_folder, "cdn") }));
        _client = new HttpClient(new SocketsHttpHandler { AutomaticDecompression = System.Net.DecompressionMethods.None });

        var inApp = Path.Combine(_folder, "install/Data/Raw/");
        Directory.CreateDirectory(inApp);
        File.WriteAllText(inApp + "version.txt", "1.0.0");
        File.WriteAllText(inApp + "stage", "Develop");
        File.WriteAllText(inApp + "config.json", "{\"Develop\":{\"Gate\":\"" + _host.BaseUrl + "\",\"Hotupdate\":\"" + _host.CdnUrl + "\"}}");
        Application.Configure(PlatformProfile.For(RuntimePlatform.IOS, Path.Combine(_folder, "install"), Path.Combine(_folder, "data")));
        EngineLoop.Initialize();
        // The loop binds its main-thread context to this thread; the reference loops must not post to it.
        SynchronizationContext.SetSynchronizationContext(null);
        Debug.NormalOutput = null;
        Debug.ErrorOutput = null;
        QZServices.SetUpBaseService(new HotUpdateEngineSetting(static collection => collection.AddSingleton(new HotUpdateConf { HotUpdateEnabled = true }).AddHotUpdateServices()));
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // The baseline never calls RunOnce, so _runs can be 0 here and must not be divided by. The
        // division drops the remainder: 205 frames in 2 runs print 102.
        Console.WriteLine("// frames per hot-update run: " + (_runs == 0 ? 0 : _frames / _runs).ToString(CultureInfo.InvariantCulture));
        _client.Dispose();
        TaskReads.WaitOnPool(Task.Run(async () => await _host.DisposeAsync()));
        Directory.Delete(_folder, recursive: true);
    }

    [IterationSetup]
    public void ClearDocuments()
    {
        // The whole document folder goes, not just the bundles, so that nothing a finished run
        // stored there is found by the next one, which has to update from 1.0.0 again.
        if (Directory.Exists(Documents)) Directory.Delete(Documents, recursive: true);
        Directory.CreateDirectory(Documents + BundlesPath);
    }

    [Benchmark]
    public HotUpdateResult Type3_frames_back_to_back() => RunOnce(paced: false);

    [Benchmark]
    public HotUpdateResult Type3_at_60_frames_a_second() => RunOnce(paced: true);

    [Benchmark(Baseline = true)]
    public Task HttpClient_loop_with_5_workers() => PlainDownloadLoop.RunAsync(_client, _host.CdnUrl, _files, Documents, BundlesPath, 5);

    private HotUpdateResult RunOnce(bool paced)
    {
        // The scope is renewed before the service is requested, so that a run does not go on with
        // the service of the run before.
        QZServices.ReCreatePlayerScope();
        var service = QZServices.GetRequired<HotUpdateService>();
        // Null means that the run is still going. The loop below tests it before each frame, so a
        // callback that fires inside Start ends the run with 0 frames.
        HotUpdateResult? result = null;
        using (MainThreadScope.Enter()) service.Start(r => result = r);
        var frames = 0;
        var next = DateTime.UtcNow;
        while (result is null)
        {
            if (paced)
            {
                // The due time moves by a fixed step from the start and not from the current time,
                // so delays do not add up. Frame 3 is due about 50 ms after the start even if
                // frame 2 ran late; the wait before it just gets shorter, or is skipped when the
                // time has already passed.
                next += s_frame;
                SpinWait.SpinUntil(() => DateTime.UtcNow >= next);
            }
            else
            {
                // Ticks as soon as work is queued for the main thread, and after 1 ms at the
                // latest, so that steps which only need another frame also move on.
                SpinWait.SpinUntil(static () => MainThreadContext.Instance.PendingCount > 0, 1);
            }
            // Both modes report 1/60 s per frame, so in the back-to-back mode engine time is not
            // tied to the clock.
            using (MainThreadScope.Enter()) EngineLoop.Tick(1f / 60);
            frames++;
        }
        _frames += frames;
        _runs++;
        // A run that ends with another result has not done the measured work, so it must fail and
        // not count as a quick one.
        if (result != HotUpdateResult.Update) throw new InvalidOperationException("unexpected result " + result);
        return result.Value;
    }
}
