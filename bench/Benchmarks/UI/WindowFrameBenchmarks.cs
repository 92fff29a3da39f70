using System.Text;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Platform.Engine;
using Platform.Raylib;
using Platform.Rendering;
using Platform.UI;
using QZShell.Tests;

namespace QZBench.UI;

/// <summary>
/// 1,200 unpaced frames in the real window on the virtual display: with a shown 200-object window whose draw list
/// changes every frame, beside the same frames with an empty stage (the reference). Opening and closing the window
/// is part of each run; frames per second are 1,200 over the difference to a run's fixed cost, read from the ratio.
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 1, iterationCount: 3)]
public class WindowFrameBenchmarks
{
    private const int Frames = 1200;

    [Params(false, true)]
    public bool WithWindow { get; set; }

    [GlobalSetup]
    public void Setup() => VirtualDisplay.UseInThisProcess(VirtualDisplay.Acquire());

    [Benchmark]
    public int Run()
    {
        EngineLoop.ResetForTests();
        Debug.NormalOutput = null;
        FrameRenderers.Reset();
        Screen.SetResolution(1080, 1920, false);
        Screen.VSyncCount = 0;
        Application.TargetFrameRate = 100000;
        EngineLoop.Initialize();
        ToolkitStage.CreateNew();
        if (WithWindow)
        {
            ToolkitPackage.AddPackage(Encoding.UTF8.GetBytes(BenchPackages.Grid("F", 199)), "ui/F", null);
            var window = new ToolkitWindow { ContentPane = (ToolkitComponent)ToolkitPackage.CreateObject("F", "Grid")! };
            window.Show();
            var moving = window.ContentPane!.GetChildAt(0);
            ToolkitTimers.Add(0, 0, _ => moving.X = Time.FrameCount & 1);
        }
        var host = new RaylibWindowHost(new WindowHostOptions { MaxFrames = Frames });
        host.Run();
        EngineLoop.ResetForTests();
        return host.FramesRun;
    }
}
