using BenchmarkDotNet.Attributes;
using QZEngine.Runtime.Utils.IO;

namespace QZBench.Platform;

/// <summary>
/// One resolve of a downloaded name under a real folder: the shared path check, which follows every symbolic
/// link on the way, beside the plain lexical check (full path and prefix) as the reference.
/// </summary>
[MemoryDiagnoser]
public class PathSafetyBenchmarks
{
    private const string Name = "Bundles/Android/ui/atlas/common@1";
    private string _root = string.Empty;
    private string _rootWithSeparator = string.Empty;

    [GlobalSetup]
    public void Setup()
    {
        _root = Directory.CreateTempSubdirectory("qz-bench-paths-").FullName;
        Directory.CreateDirectory(Path.Combine(_root, "Bundles", "Android", "ui", "atlas"));
        File.WriteAllText(Path.Combine(_root, Name), "x");
        _rootWithSeparator = _root + Path.DirectorySeparatorChar;
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(_root, recursive: true);

    [Benchmark(Baseline = true)]
    public bool LexicalCheck()
    {
        var candidate = Path.GetFullPath(Path.Combine(_rootWithSeparator, Name));
        return candidate.StartsWith(_rootWithSeparator, StringComparison.Ordinal);
    }

    [Benchmark]
    public bool SharedCheckFollowingLinks() => PathSafety.TryResolve(_root, Name, out _);
}
