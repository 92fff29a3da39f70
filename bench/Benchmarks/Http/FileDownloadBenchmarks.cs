/*
 * Times hash-checked downloads in two categories, one large file and many small ones, each with
 * its own curl baseline. Setup writes the files, records their hashes, starts the local host and
 * then writes two curl config files that contain the host's URL. ClearLocal empties the target
 * folder before each iteration, a state that PlainDownloadAsync insists on. The small-file loops
 * share out the file indices among ten workers through an atomic counter, and the plain benchmarks
 * all use one HttpClient.
 */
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
/// fetching the same files from the same server into /dev/null (the baseline: one process, 10 parallel
/// transfers for the small files), so the ratio to curl is read per group. Two floors run in the same group:
/// curl writing every file to disk, and a plain <see cref="HttpClient"/> loop keeping the downloader's file
/// protocol (look for the target and the temporary file, write the temporary file while hashing it, compare,
/// move it into place), which tells the cost of the protocol itself from the cost of the downloader.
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
    /// <summary>
    /// These texts are the categories by which the results are grouped, so each group needs exactly
    /// one baseline; they are constants because attributes accept nothing else.
    /// </summary>
    private const string Large = "one file of 256 MiB";
    private const string Small = "2,000 files of 16 KiB, 10 in flight";

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "qz-bench-http-" + Guid.NewGuid().ToString("N"));
    private LocalBackendHost _host = null!;
    private string _largeHash = string.Empty;
    /// <summary>
    /// Kept in memory for the write-only benchmark, which stores the same bytes without any
    /// network.
    /// </summary>
    private byte[] _large = [];
    private readonly string[] _smallHashes = new string[SmallCount];

    /// <summary>
    /// One client for all plain downloads, so that connections are pooled and reused from file to
    /// file.
    /// </summary>
    private static readonly HttpClient s_plainClient = CreatePlainClient();

    private string CurlSmallConfig => Path.Combine(_folder, "small.curl");

    private string CurlSmallToDiskConfig => Path.Combine(_folder, "small-to-disk.curl");

    private string CdnRoot => Path.Combine(_folder, "cdn");

    private string LocalRoot => Path.Combine(_folder, "local");

    [GlobalSetup]
    public void Setup()
    {
        Directory.CreateDirectory(Path.Combine(CdnRoot, "small"));
        var random = new Random(42);
        var large = new byte[LargeSize];
        random.NextBytes(large);
        _large = large;
        File.WriteAllBytes(Path.Combine(CdnRoot, "large.bin"), large);
        // Taken from the file by the same Hash helper as the small ones, which gives the decimal
        // text that the downloads are compared with.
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
            // curl pairs outputs with URLs in order, so each URL needs an output line of its own;
            // a body without one would go to standard output.
            config.Append("output = \"/dev/null\"\n");
        }
        File.WriteAllText(CurlSmallConfig, config.ToString());
        config.Clear();
        for (var i = 0; i < SmallCount; i++)
        {
            var name = i.ToString(CultureInfo.InvariantCulture) + ".bin";
            config.Append("url = \"").Append(_host.CdnUrl).Append("/small/").Append(name).Append("\"\n");
            // The same list of URLs, but with a real target for each. The small folder has to
            // exist by then, as curl is not told to create folders; ClearLocal sees to that.
            config.Append("output = \"").Append(Path.Combine(LocalRoot, "small", name)).Append("\"\n");
        }
        File.WriteAllText(CurlSmallToDiskConfig, config.ToString());
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        TaskReads.WaitOnPool(_host.DisposeAsync().AsTask());
        Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// BenchmarkDotNet runs one invocation per iteration by default when there is an iteration
    /// setup, so each download meets an empty folder. A file left behind would make
    /// PlainDownloadAsync throw.
    /// </summary>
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
    public Task Curl_OneFileOf256MiB_ToDisk() => CurlRun.RunAsync("--output", Path.Combine(LocalRoot, "large.bin"), _host.CdnUrl + "/large.bin");

    /// <summary>
    /// The network share alone: the body is read in 1 MiB blocks and dropped, with no hash and no
    /// disk.
    /// </summary>
    [BenchmarkCategory(Large)]
    [Benchmark]
    public Task Plain_OneFileOf256MiB_ReceiveOnly() => PlainReceiveAsync(_host.CdnUrl + "/large.bin", new byte[LargeBlock]);

    // The store alone: the same bytes from memory into a new file, in the downloader's block size.
    [BenchmarkCategory(Large)]
    [Benchmark]
    public void Plain_OneFileOf256MiB_WriteOnly()
    {
        using var file = new FileStream(Path.Combine(LocalRoot, "large.bin"), FileMode.Create, FileAccess.Write, FileShare.Read, bufferSize: 0);
        // LargeSize is 256 times LargeBlock, so the last write ends exactly at the end of the
        // array. With a size that is not a multiple, the last write would reach past the array and
        // throw.
        for (var offset = 0; offset < LargeSize; offset += LargeBlock) file.Write(_large, offset, LargeBlock);
    }

    [BenchmarkCategory(Large)]
    [Benchmark]
    public Task Plain_OneFileOf256MiB_FileProtocol() =>
        PlainDownloadAsync(_host.CdnUrl + "/large.bin", Path.Combine(LocalRoot, "large.bin"), _largeHash, new byte[LargeBlock]);

    [BenchmarkCategory(Large)]
    [Benchmark]
    public async Task OneFileOf256MiB()
    {
        var downloader = new EngineWebRequestFileDownloader();
        // Resuming is allowed, but ClearLocal has emptied the folder, so there is no partial file
        // to go on from and the whole file is fetched.
        downloader.Initialize(Path.Combine(LocalRoot, "large.bin"), _largeHash, resumeFromLast: true);
        await downloader.Start(_host.CdnUrl + "/large.bin", 0, CancellationToken.None, null);
        // A failure is read from IsSuccessDone after Start has returned; without this check a
        // failed download would be timed as a fast one.
        if (!downloader.IsSuccessDone) throw new InvalidOperationException("download failed: " + downloader.DownloadError);
    }

    /// <summary>
    /// OperationsPerInvoke makes the results of this group per file, and --parallel-max takes
    /// InFlight, so curl has as many transfers open as the loops have workers.
    /// </summary>
    [BenchmarkCategory(Small)]
    [Benchmark(Baseline = true, OperationsPerInvoke = SmallCount)]
    public Task Curl_FilesOf16KiB_10InFlight() =>
        CurlRun.RunAsync("--parallel", "--parallel-max", InFlight.ToString(CultureInfo.InvariantCulture), "--config", CurlSmallConfig);

    [BenchmarkCategory(Small)]
    [Benchmark(OperationsPerInvoke = SmallCount)]
    public Task Curl_FilesOf16KiB_10InFlight_ToDisk() =>
        CurlRun.RunAsync("--parallel", "--parallel-max", InFlight.ToString(CultureInfo.InvariantCulture), "--config", CurlSmallToDiskConfig);

    [BenchmarkCategory(Small)]
    [Benchmark(OperationsPerInvoke = SmallCount)]
    public async Task Plain_FilesOf16KiB_10InFlight_FileProtocol()
    {
        // Starts at -1 because Increment returns the new value, so the first file taken is 0 and
        // the last 1,999. Each of the ten workers stops at its first number from 2,000 up, which
        // leaves the counter at 2,009. No index is handed out twice.
        var next = -1;
        var workers = new Task[InFlight];
        for (var w = 0; w < InFlight; w++) workers[w] = Worker();
        await Task.WhenAll(workers);

        async Task Worker()
        {
            // One buffer per worker, reused for all its files: workers run at the same time, so a
            // shared buffer would mix their bodies.
            var buffer = new byte[SmallBlock];
            int i;
            while ((i = Interlocked.Increment(ref next)) < SmallCount)
            {
                var name = i.ToString(CultureInfo.InvariantCulture) + ".bin";
                await PlainDownloadAsync(_host.CdnUrl + "/small/" + name, Path.Combine(LocalRoot, "small", name), _smallHashes[i], buffer);
            }
        }
    }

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
                // Each file gets a downloader of its own, as Initialize ties it to one target and
                // one hash; up to ten are active at a time.
                var downloader = new EngineWebRequestFileDownloader();
                downloader.Initialize(Path.Combine(LocalRoot, "small", name), _smallHashes[i], resumeFromLast: true);
                await downloader.Start(_host.CdnUrl + "/small/" + name, StaticSetting.defaultTimeout, CancellationToken.None, null);
                if (!downloader.IsSuccessDone) throw new InvalidOperationException("download failed: " + downloader.DownloadError);
            }
        }
    }

    /// <summary>
    /// Block sizes of the plain loops. A small block is eight times the size of a small file, so
    /// one read can take a whole body.
    /// </summary>
    private const int LargeBlock = 1024 * 1024;
    private const int SmallBlock = 128 * 1024;

    private static HttpClient CreatePlainClient()
    {
        var handler = new SocketsHttpHandler { AutomaticDecompression = System.Net.DecompressionMethods.None, UseCookies = false };
        // Switches off HttpClient's default limit of 100 seconds, so a slow transfer is not
        // cancelled by the client.
        return new HttpClient(handler) { Timeout = System.Threading.Timeout.InfiniteTimeSpan };
    }

    private static async Task PlainReceiveAsync(string url, byte[] buffer)
    {
        // Returns once the headers are in, so the body can be read in blocks; by default
        // HttpClient would first collect all of it in memory.
        using var response = await s_plainClient.GetAsync(url, HttpCompletionOption.ResponseHeadersRead).ConfigureAwait(false);
        response.EnsureSuccessStatusCode();
        await using var body = await response.Content.ReadAsStreamAsync().ConfigureAwait(false);
        while (await body.ReadAsync(buffer).ConfigureAwait(false) > 0)
        {
        }
    }

    // The file protocol of the downloader without its machinery: the same look-ups, names, hash and move.
    private static async Task PlainDownloadAsync(string url, string target, string expected, byte[] buffer)
    {
        // The hash is part of the temporary name, so partial files of different contents never
        // share one. It lies in the target's folder, which lets the final move be a plain rename.
        var temporary = target + "." + expected + ".tmp";
        if (File.Exists(target) || File.Exists(temporary)) throw new InvalidOperationException("the local folder is not empty");
        using var response = await s_plainClient.GetAsync(url, HttpCompletionOption.ResponseHeadersRead).ConfigureAwait(false);
        response.EnsureSuccessStatusCode();
        await using var body = await response.Content.ReadAsStreamAsync().ConfigureAwait(false);
        using var hash = new WyHash.ChainedWyHash();
        using (var file = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.Read, bufferSize: 0))
        {
            int read;
            while ((read = await body.ReadAsync(buffer).ConfigureAwait(false)) > 0)
            {
                // Each block is hashed as it is written, so the finished file need not be read
                // again. Only the first read bytes of the buffer belong to this block.
                file.Write(buffer, 0, read);
                hash.Append(buffer.AsSpan(0, read));
            }
        }
        // The file is already closed here, as its using block has ended. On a mismatch the method
        // throws before the move, so the target name never appears with wrong contents.
        if (hash.Current().ToString(CultureInfo.InvariantCulture) != expected)
            throw new InvalidOperationException("hash mismatch for " + url);
        File.Move(temporary, target, overwrite: true);
    }

    private static string Hash(string path) => IOUtils.WyHashFile(path).ToString(CultureInfo.InvariantCulture);
}
