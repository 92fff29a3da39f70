using QZEngine.Runtime.Tests.TestSupport;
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
    private readonly ProcessReset _reset = new(RuntimeReset.EngineServices);

    /// <summary>Runs <paramref name="count"/> frames of <paramref name="seconds"/> real time each.</summary>
    protected static void Frames(int count, float seconds = 0.02f) => FrameDriver.Frames(count, seconds);

    /// <summary>Ticks frames until <paramref name="done"/> holds, for work finishing on other threads; fails after 20 s.</summary>
    protected static void FramesUntil(Func<bool> done)
    {
        if (!done()) FrameDriver.RunUntil(done, static () => global::Platform.Engine.EngineLoop.Tick(0.02f));
    }

    public override void Dispose()
    {
        _reset.Dispose();
        base.Dispose();
    }
}
