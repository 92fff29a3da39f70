/*
 * Times a whole engine frame over objects whose callbacks do almost nothing, so the result is
 * mostly the loop's own cost.
 */
using System.Collections;
using BenchmarkDotNet.Attributes;
using Platform.Engine;

namespace QZBench.Engine;

/// <summary>One frame of the engine loop with many behaviours and routines; the frame must not allocate once warm.</summary>
[MemoryDiagnoser]
public class FrameLoopBenchmarks
{
    [Params(1000)]
    public int Behaviours { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        EngineLoop.ResetForTests();
        Debug.NormalOutput = null;
        EngineLoop.Initialize();
        for (var i = 0; i < Behaviours; i++)
        {
            var go = new GameObject("b" + i);
            var b = go.AddComponent<Busy>();
            // Every tenth object also runs a routine: 100 for 1,000 behaviours.
            if (i % 10 == 0) b.StartCoroutine(Forever());
        }
        // Runs first-time work, such as growing lists, before measuring starts.
        for (var i = 0; i < 10; i++) EngineLoop.Tick(0.016f);
    }

    [GlobalCleanup]
    public void Cleanup() => EngineLoop.ResetForTests();

    [Benchmark]
    public void Tick() => EngineLoop.Tick(0.016f);

    /// <summary>
    /// Has no end, so the number of running routines stays the same in each measured frame.
    /// </summary>
    private static IEnumerator Forever()
    {
        while (true) yield return null;
    }

    private sealed class Busy : ScriptBehaviour
    {
        private int _count;

        protected internal override void Update() => _count++;

        protected internal override void LateUpdate() => _count--;

        protected internal override void FixedUpdate() => _count += 2;
    }
}
