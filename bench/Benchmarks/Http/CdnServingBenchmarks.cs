using System.Net;
using BenchmarkDotNet.Attributes;
using Platform.Tasks;
using QZTools.LocalBackend;

namespace QZBench.Http;

/// <summary>
/// The local CDN serving one 256 MiB file to a plain HttpClient loop on loopback, beside the same client
/// reading the same file from a minimal static server (kernel file sending, nothing else) in the same run.
/// Both clients discard the body into one reused buffer.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 1, iterationCount: 15)]
public class CdnServingBenchmarks
{
    private const int LargeSize = 256 * 1024 * 1024;

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "qz-bench-cdn-" + Guid.NewGuid().ToString("N"));
    private readonly byte[] _sink = new byte[1024 * 1024];
    private LocalBackendHost _host = null!;
    private MinimalStaticServer _minimal = null!;
    private HttpClient _client = null!;

    [GlobalSetup]
    public void Setup()
    {
        Directory.CreateDirectory(_folder);
        var large = new byte[LargeSize];
        new Random(42).NextBytes(large);
        File.WriteAllBytes(Path.Combine(_folder, "large.bin"), large);
        _host = TaskReads.WaitOnPool(LocalBackendHost.StartAsync(new LocalBackendOptions { CdnRoot = _folder }));
        _minimal = new MinimalStaticServer(_folder);
        _client = new HttpClient(new SocketsHttpHandler { AutomaticDecompression = DecompressionMethods.None, UseCookies = false });
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _client.Dispose();
        TaskReads.WaitOnPool(_minimal.DisposeAsync().AsTask());
        TaskReads.WaitOnPool(_host.DisposeAsync().AsTask());
        Directory.Delete(_folder, recursive: true);
    }

    [Benchmark(Baseline = true)]
    public Task<long> MinimalStaticServer_OneFileOf256MiB() => ReadAllAsync(_minimal.BaseUrl + "/large.bin");

    [Benchmark]
    public Task<long> LocalCdn_OneFileOf256MiB() => ReadAllAsync(_host.CdnUrl + "/large.bin");

    private async Task<long> ReadAllAsync(string url)
    {
        using var response = await _client.GetAsync(url, HttpCompletionOption.ResponseHeadersRead).ConfigureAwait(false);
        response.EnsureSuccessStatusCode();
        await using var body = await response.Content.ReadAsStreamAsync().ConfigureAwait(false);
        long total = 0;
        int read;
        while ((read = await body.ReadAsync(_sink).ConfigureAwait(false)) > 0) total += read;
        if (total != LargeSize) throw new InvalidOperationException("short body: " + total);
        return total;
    }
}
