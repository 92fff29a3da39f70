using System.Text;
using BenchmarkDotNet.Attributes;
using Platform.Engine;
using Platform.UI;

namespace QZBench.UI;

/// <summary>
/// A 200-object component taken from its package's pool and disposed back into it, beside building and destroying
/// the same component anew (the reference). The pooled round trip must not allocate once warm.
/// </summary>
[MemoryDiagnoser]
public class ToolkitPoolBenchmarks
{
    private ToolkitObjectPool _pool = null!;

    [GlobalSetup]
    public void Setup()
    {
        EngineLoop.ResetForTests();
        Debug.NormalOutput = null;
        EngineLoop.Initialize();
        ToolkitStage.CreateNew();
        ToolkitPackage.AddPackage(Encoding.UTF8.GetBytes(BenchPackages.Grid("B", 199)), "ui/B", null);
        _pool = new ToolkitObjectPool();
        var package = ToolkitPackage.GetByName("B")!;
        package.objectPool = _pool;
        package.AddCachedItem("Grid");
        for (var i = 0; i < 10; i++) PooledRoundTrip();
    }

    [GlobalCleanup]
    public void Cleanup() => EngineLoop.ResetForTests();

    [Benchmark]
    public void PooledRoundTrip() => ToolkitPackage.CreateObject("B", "Grid")!.Dispose();

    [Benchmark(Baseline = true)]
    public void BuildAndDestroy()
    {
        var made = ToolkitPackage.CreateObject("B", "Plain")!;
        made.Dispose();
        EngineLoop.Tick(0.016f);
    }
}
