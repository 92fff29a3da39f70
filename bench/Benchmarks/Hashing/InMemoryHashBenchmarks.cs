/*
 * Hashes one 64 MiB array, filled once in Setup, with a single call per algorithm, so the
 * benchmarks differ only in the hash; Config hands the same Size to ThroughputColumn, which turns
 * the mean time into GB/s.
 */
using System.IO.Hashing;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using WyHash;

namespace QZBench.Hashing;

/// <summary>The content hash over 64 MiB in memory, beside the library's xxHash variants over the same bytes.</summary>
[MemoryDiagnoser]
[Config(typeof(Config))]
public class InMemoryHashBenchmarks
{
    private const int Size = 64 * 1024 * 1024;
    private byte[] _data = [];

    private sealed class Config : ManualConfig
    {
        public Config() => AddColumn(new ThroughputColumn(Size));
    }

    [GlobalSetup]
    public void Setup()
    {
        _data = new byte[Size];
        // The fixed seed gives the same bytes in each run.
        new Random(42).NextBytes(_data);
    }

    [Benchmark(Baseline = true)]
    public ulong WyHash64Bytes() => WyHash64.ComputeHash64(_data);

    [Benchmark]
    public ulong XxHash64Bytes() => XxHash64.HashToUInt64(_data);

    [Benchmark]
    public ulong XxHash3Bytes() => XxHash3.HashToUInt64(_data);
}
