using System.Numerics;
using System.Text;
using BenchmarkDotNet.Attributes;
using Platform.Engine;
using Platform.UI;

namespace QZBench.UI;

/// <summary>
/// One engine frame with the stage hit-testing a pointer over a window of 1,000 objects, beside the same frame with
/// an empty stage (the reference). Neither may allocate once warm.
/// </summary>
[MemoryDiagnoser]
public class StageFrameBenchmarks
{
    [Params(false, true)]
    public bool WithWindow { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        EngineLoop.ResetForTests();
        Debug.NormalOutput = null;
        EngineLoop.Initialize();
        ToolkitStage.CreateNew();
        if (WithWindow)
        {
            ToolkitPackage.AddPackage(Encoding.UTF8.GetBytes(BenchPackages.Grid("S", 999)), "ui/S", null);
            var window = new ToolkitWindow { ContentPane = (ToolkitComponent)ToolkitPackage.CreateObject("S", "Grid")! };
            window.Show();
        }
        // The pointer rests over the last rows' objects, so the hit test walks nearly every child.
        Input.FeedMouse(new Vector2(990, Screen.Height - 610), false, false, false, 0);
        for (var i = 0; i < 10; i++) EngineLoop.Tick(0.016f);
    }

    [GlobalCleanup]
    public void Cleanup() => EngineLoop.ResetForTests();

    [Benchmark]
    public void Frame() => EngineLoop.Tick(0.016f);
}
