/*
 * Measures how fast one 256 MiB file of random bytes can be hashed, with the nested Config adding
 * a GB/s column to the results. Setup writes the file and keeps a copy in memory, the benchmarks
 * only read those two, and Cleanup deletes the folder. Both xxHash benchmarks read the file
 * through Append and its shared buffer, while the WyHash ones walk the memory copy, call IOUtils
 * or pass a stream.
 */
using System.IO.Hashing;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using WyHash;

namespace QZBench.Hashing;

/// <summary>
/// The chained file hash over a 256 MiB file in a temporary folder (warm in the page cache after the first
/// run), beside the same chained hash of the same bytes already in memory (the reference rate) and the
/// library's xxHash variants reading the same file.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(Config))]
public class FileHashBenchmarks
{
    private const int Size = 256 * 1024 * 1024;
    private const int ReadSize = 1024 * 1024;
    private string _folder = "";
    private string _path = "";
    private readonly byte[] _readBuffer = new byte[ReadSize];
    private byte[] _content = [];

    private sealed class Config : ManualConfig
    {
        public Config() => AddColumn(new ThroughputColumn(Size));
    }

    [GlobalSetup]
    public void Setup()
    {
        _folder = Path.Combine(Path.GetTempPath(), "qz-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_folder);
        _path = Path.Combine(_folder, "content.bin");
        var chunk = new byte[ReadSize];
        var random = new Random(42);
        using (var file = new FileStream(_path, FileMode.CreateNew, FileAccess.Write, FileShare.None, 0))
        {
            // Size is 256 times ReadSize, so whole chunks add up to exactly Size; any other ratio
            // would round the file up and put the GB/s column, which counts Size bytes, out of
            // step with it.
            for (var written = 0; written < Size; written += chunk.Length)
            {
                random.NextBytes(chunk);
                file.Write(chunk);
            }
        }
        _content = File.ReadAllBytes(_path);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    [Benchmark(Baseline = true)]
    public ulong WyHash64ChainedInMemory()
    {
        var data = new ReadOnlySpan<byte>(_content);
        ulong seed = 0;
        // Each block's hash seeds the next one, so the blocks must be taken in order. Math.Min
        // shortens the last block when the length is not a multiple of bufferSize.
        for (var start = 0; start < data.Length; start += WyHash64.bufferSize)
            seed = WyHash64.WyHashCore(data.Slice(start, Math.Min(WyHash64.bufferSize, data.Length - start)), seed);
        return WyHash64.HashFinal(seed, (ulong)data.Length);
    }

    [Benchmark]
    public ulong WyHash64File() => QZEngine.Runtime.Utils.Common.IOUtils.WyHashFile(_path);

    [Benchmark]
    public ulong WyHash64FileStream()
    {
        // A buffer size of 0 turns off FileStream's own buffering, so no extra copy is timed.
        using var stream = new FileStream(_path, FileMode.Open, FileAccess.Read, FileShare.Read, 0);
        return WyHash64.ComputeHash64(stream);
    }

    [Benchmark]
    public ulong XxHash64File()
    {
        var hash = new XxHash64();
        Append(hash);
        return hash.GetCurrentHashAsUInt64();
    }

    [Benchmark]
    public ulong XxHash3File()
    {
        var hash = new XxHash3();
        Append(hash);
        return hash.GetCurrentHashAsUInt64();
    }

    private void Append(NonCryptographicHashAlgorithm hash)
    {
        using var handle = File.OpenHandle(_path);
        long offset = 0;
        int read;
        // A read may return fewer bytes than the buffer holds, so only that many are appended and
        // the offset moves by the same count; 0 marks the end of the file.
        while ((read = RandomAccess.Read(handle, _readBuffer, offset)) > 0)
        {
            hash.Append(_readBuffer.AsSpan(0, read));
            offset += read;
        }
    }
}
