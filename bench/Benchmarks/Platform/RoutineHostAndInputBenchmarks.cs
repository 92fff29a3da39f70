/*
 * Measures the cost of an engine frame while many coroutines are waiting, and of a frame that also
 * feeds and reads two touches. Setup resets the static engine and coroutine state, starts the
 * routines in three kinds, and runs ten touch frames as warm-up. Both benchmarks advance the same
 * static loop, so the touch row includes the routines' work too. Cleanup resets that state, since
 * the routines never finish by themselves.
 */
using System.Collections;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Platform.Engine;
using QZEngine.Runtime.Services;
using QZEngine.Runtime.Utils;
using QZEngine.Runtime.Utils.Coroutine;

namespace QZBench.Platform;

/// <summary>
/// Frames of the routine host with many routines (frame waits, custom waits, time waits), and the input
/// service's touch reads; neither may allocate once warm.
/// </summary>
[MemoryDiagnoser]
public class RoutineHostAndInputBenchmarks
{
    /// <summary>
    /// One wait object serves all timed routines. Its 0.05 s is just over three ticks of 0.016 s
    /// (0.048 s).
    /// </summary>
    private static readonly WaitForSeconds s_shortWait = new(0.05f);
    private readonly NeverDone _pending = new();
    private InputService _input = null!;

    [Params(200)]
    public int Routines { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        EngineLoop.ResetForTests();
        CoUtil.ResetForTests();
        Debug.NormalOutput = null;
        Debug.ErrorOutput = null;
        EngineLoop.Initialize();
        for (var i = 0; i < Routines; i++)
        {
            // Spreads the kinds evenly: 200 routines give 67 frame waits, 67 polling waits and 66
            // timed waits.
            CoUtil.StartCoroutine((i % 3) switch
            {
                0 => Frames(),
                1 => Polling(_pending),
                _ => Timed(),
            }, null, null);
        }
        _input = new InputService(new GlobalInputService());
        for (var i = 0; i < 10; i++) TouchFrame(i);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        CoUtil.ResetForTests();
        EngineLoop.ResetForTests();
    }

    [Benchmark]
    public void FrameWithHostRoutines() => EngineLoop.Tick(0.016f);

    private int _frame;

    [Benchmark]
    public bool FrameWithTwoTouchReads() => TouchFrame(_frame++);

    private bool TouchFrame(int frame)
    {
        // The first touch's x runs from 100 to 139 and wraps (frame 39 gives 139, frame 40 gives
        // 100), so it moves every frame while the second stays put.
        Input.FeedTouch(1, new Vector2(100 + frame % 40, 100));
        Input.FeedTouch(2, new Vector2(300, 300));
        EngineLoop.Tick(0.016f);
        // The non-short-circuit & makes both reads run, so both costs are measured and second is
        // always assigned.
        var read = _input.GetTouch(0, out var first) & _input.GetTouch(1, out var second);
        return read && first.Moved != second.Moved;
    }

    private static IEnumerator Frames()
    {
        while (true) yield return null;
    }

    private static IEnumerator Polling(IYieldObject wait)
    {
        while (true) yield return wait;
    }

    private static IEnumerator Timed()
    {
        while (true) yield return s_shortWait;
    }

    /// <summary>
    /// Keeps the polling routines waiting for good, so the host has to ask again instead of
    /// resuming them.
    /// </summary>
    private sealed class NeverDone : IYieldObject
    {
        public bool IsDone() => false;
    }
}
