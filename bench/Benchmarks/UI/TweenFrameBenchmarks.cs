using BenchmarkDotNet.Attributes;
using Platform.Engine;
using Platform.UI;

namespace QZBench.UI;

/// <summary>
/// One engine frame with 500 running tweens and 100 timers firing every frame, beside the same frame with neither
/// (the reference). The difference over 500 is the cost per tween; neither frame may allocate once warm.
/// </summary>
[MemoryDiagnoser]
public class TweenFrameBenchmarks
{
    private static readonly ToolkitTimerCallback[] s_timers = new ToolkitTimerCallback[100];
    private static int s_fired;

    [Params(false, true)]
    public bool Running { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        EngineLoop.ResetForTests();
        Debug.NormalOutput = null;
        EngineLoop.Initialize();
        ToolkitStage.CreateNew();
        if (Running)
        {
            for (var i = 0; i < 500; i++)
            {
                var target = new ToolkitGraph();
                var tweener = (i % 3) switch
                {
                    0 => ToolkitTweens.TweenFade(target, 0, 1e6f),
                    1 => ToolkitTweens.TweenMoveY(target, 500, 1e6f),
                    _ => ToolkitTweens.TweenScale(target, new System.Numerics.Vector2(2, 2), 1e6f),
                };
                tweener.SetEase(EaseType.QuadOut);
            }
            for (var i = 0; i < s_timers.Length; i++)
            {
                s_timers[i] = static _ => s_fired++;
                ToolkitTimers.Add(0, 0, s_timers[i]);
            }
        }
        for (var i = 0; i < 10; i++) EngineLoop.Tick(0.016f);
    }

    [GlobalCleanup]
    public void Cleanup() => EngineLoop.ResetForTests();

    [Benchmark]
    public void Frame() => EngineLoop.Tick(0.016f);
}
