using Platform.Tasks;
using System.Globalization;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using QZEngine.Runtime.HotUpdate;
using QZEngine.Runtime.Utils.Common;
using QZTools.LocalBackend;

namespace QZBench.Http;

/// <summary>
/// Hash-checked file downloads from the local CDN on loopback: one 256 MiB file (MB/s = 256 / mean seconds)
/// and 2,000 files of 16 KiB with 10 in flight (files/s = 1 / mean seconds per file), each beside curl
/// fetching the same files from the same server into /dev/null (one process, 10 parallel transfers for the
/// small files), so the ratio to curl is read per group.
/// </summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
[SimpleJob(launchCount: 1, warmupCount: 1, iterationCount: 10)]
public class FileDownloadBenchmarks
{
    private const int LargeSize = 256 * 1024 * 1024;
    private const int SmallCount = 2000;
    private const int SmallSize = 16 * 1024;
    private const int InFlight = 10;
    private const string Large = "one file of 256 MiB";
    private const string Small = "2,000 files of 16 KiB, 10 in flight";

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "qz-bench-http-" + Guid.NewGuid().ToString("N"));
    private LocalBackendHost _host = null!;
    private string _largeHash = string.Empty;
    private readonly string[] _smallHashes = new string[SmallCount];

    private string CurlSmallConfig => Path.Combine(_folder, "small.curl");

    private string CdnRoot => Path.Combine(_folder, "cdn");

    private string LocalRoot => Path.Combine(_folder, "local");

    [GlobalSetup]
    public void Setup()
    {
        Directory.CreateDirectory(Path.Combine(CdnRoot, "small"));
        var random = new Random(42);
        var large = new byte[LargeSize];
        random.NextBytes(large);
        File.WriteAllBytes(Path.Combine(CdnRoot, "large.bin"), large);
        _largeHash = Hash(Path.Combine(CdnRoot, "large.bin"));

        var small = new byte[SmallSize];
        for (var i = 0; i < SmallCount; i++)
        {
            random.NextBytes(small);
            var path = Path.Combine(CdnRoot, "small", i.ToString(CultureInfo.InvariantCulture) + ".bin");
            File.WriteAllBytes(path, small);
            _smallHashes[i] = Hash(path);
        }
        _host = TaskReads.WaitOnPool(LocalBackendHost.StartAsync(new LocalBackendOptions { CdnRoot = CdnRoot }));
        var config = new System.Text.StringBuilder();
        for (var i = 0; i < SmallCount; i++)
        {
            config.Append("url = \"").Append(_host.CdnUrl).Append("/small/").Append(i.ToString(CultureInfo.InvariantCulture)).Append(".bin\"\n");
            config.Append("output = \"/dev/null\"\n");
        }
        File.WriteAllText(CurlSmallConfig, config.ToString());
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        TaskReads.WaitOnPool(_host.DisposeAsync().AsTask());
        Directory.Delete(_folder, recursive: true);
    }

    [IterationSetup]
    public void ClearLocal()
    {
        if (Directory.Exists(LocalRoot)) Directory.Delete(LocalRoot, recursive: true);
        Directory.CreateDirectory(Path.Combine(LocalRoot, "small"));
    }

    [BenchmarkCategory(Large)]
    [Benchmark(Baseline = true)]
    public Task Curl_OneFileOf256MiB() => CurlRun.RunAsync("--output", "/dev/null", _host.CdnUrl + "/large.bin");

    [BenchmarkCategory(Large)]
    [Benchmark]
    public async Task OneFileOf256MiB()
    {
        var downloader = new EngineWebRequestFileDownloader();
        downloader.Initialize(Path.Combine(LocalRoot, "large.bin"), _largeHash, resumeFromLast: true);
        await downloader.Start(_host.CdnUrl + "/large.bin", 0, CancellationToken.None, null);
        if (!downloader.IsSuccessDone) throw new InvalidOperationException("download failed: " + downloader.DownloadError);
    }

    [BenchmarkCategory(Small)]
    [Benchmark(Baseline = true, OperationsPerInvoke = SmallCount)]
    public Task Curl_FilesOf16KiB_10InFlight() =>
        CurlRun.RunAsync("--parallel", "--parallel-max", InFlight.ToString(CultureInfo.InvariantCulture), "--config", CurlSmallConfig);

    [BenchmarkCategory(Small)]
    [Benchmark(OperationsPerInvoke = SmallCount)]
    public async Task FilesOf16KiB_10InFlight()
    {
        var next = -1;
        var workers = new Task[InFlight];
        for (var w = 0; w < InFlight; w++) workers[w] = Worker();
        await Task.WhenAll(workers);

        async Task Worker()
        {
            int i;
            while ((i = Interlocked.Increment(ref next)) < SmallCount)
            {
                var name = i.ToString(CultureInfo.InvariantCulture) + ".bin";
                var downloader = new EngineWebRequestFileDownloader();
                downloader.Initialize(Path.Combine(LocalRoot, "small", name), _smallHashes[i], resumeFromLast: true);
                await downloader.Start(_host.CdnUrl + "/small/" + name, StaticSetting.defaultTimeout, CancellationToken.None, null);
                if (!downloader.IsSuccessDone) throw new InvalidOperationException("download failed: " + downloader.DownloadError);
            }
        }
    }

    private static string Hash(string path) => IOUtils.WyHashFile(path).ToString(CultureInfo.InvariantCulture);
}
