using Platform.Rendering;
using QZEngine.Runtime.EngineUtils.Perf;
using QZEngine.Runtime.Tests.Utils.Common;
using QZEngine.Runtime.Utils;
using QZEngine.Runtime.Utils.Common;
using QZEngine.Runtime.Utils.Coroutine;
using QZEngine.Runtime.Utils.Thread;

namespace QZEngine.Runtime.Tests.Platform;

/// <summary>
/// A fresh engine with the real loggers, plus the process-wide state of the time, thread, routine-host and
/// developer-tool statics reset before and after each test.
/// </summary>
public abstract class EngineServicesFixture : SceneFixture
{
    protected EngineServicesFixture()
    {
        ResetStatics();
    }

    /// <summary>Runs <paramref name="count"/> frames of <paramref name="seconds"/> real time each.</summary>
    protected static void Frames(int count, float seconds = 0.02f)
    {
        for (var i = 0; i < count; i++) global::Platform.Engine.EngineLoop.Tick(seconds);
    }

    /// <summary>Ticks frames until <paramref name="done"/> holds, for work finishing on other threads; fails after 20 s.</summary>
    protected static void FramesUntil(Func<bool> done)
    {
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (!done())
        {
            if (DateTime.UtcNow > deadline) throw new TimeoutException("the condition did not hold");
            System.Threading.Thread.Yield();
            global::Platform.Engine.EngineLoop.Tick(0.02f);
        }
    }

    public override void Dispose()
    {
        ResetStatics();
        base.Dispose();
    }

    private static void ResetStatics()
    {
        CoUtil.ResetForTests();
        ThreadUtil.ResetForTests();
        TimeUtils.Clock = TimeProvider.System;
        MemTracker.ResetForTests();
        ShellUtils.ResetForTests();
        Tracker.CleanInstance();
        FrameRenderers.Reset();
    }
}
