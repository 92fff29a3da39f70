using System.Text;
using BenchmarkDotNet.Attributes;
using Platform.Engine;
using Platform.UI;

namespace QZBench.UI;

/// <summary>
/// The draw list of a shown 200-object window: rebuilt after one object moved (every frame something changes), beside
/// the check of a frame where nothing changed (the reference). Neither may allocate once warm.
/// </summary>
[MemoryDiagnoser]
public class DrawListBenchmarks
{
    private readonly ToolkitDrawList _list = new();
    private ToolkitObject _moving = null!;
    private ToolkitRoot _root = null!;
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        EngineLoop.ResetForTests();
        Debug.NormalOutput = null;
        EngineLoop.Initialize();
        var stage = ToolkitStage.CreateNew();
        ToolkitPackage.AddPackage(Encoding.UTF8.GetBytes(BenchPackages.Grid("D", 199)), "ui/D", null);
        var window = new ToolkitWindow { ContentPane = (ToolkitComponent)ToolkitPackage.CreateObject("D", "Grid")! };
        window.Show();
        _root = stage.Root;
        _moving = window.ContentPane!.GetChildAt(0);
        for (var i = 0; i < 10; i++) Rebuild();
    }

    [GlobalCleanup]
    public void Cleanup() => EngineLoop.ResetForTests();

    [Benchmark]
    public bool Rebuild()
    {
        _moving.X = ++_frame & 1;
        return _list.Update(_root);
    }

    [Benchmark(Baseline = true)]
    public bool Unchanged() => _list.Update(_root);
}
