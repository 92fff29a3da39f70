using Platform.Engine;
using QZEngine.Runtime.Tests.Bundles;

namespace QZEngine.Runtime.Tests.Frame;

/// <summary>
/// The frame loop allocates nothing once warm: the engine tick with the per-frame work of every service that
/// joins the frame (<see cref="FrameWorkload"/>), measured on the main thread over 1,000 frames.
/// </summary>
public sealed class FrameAllocationTests : BundleServiceTest
{
    private const int WarmFrames = 200;
    private const int MeasuredFrames = 1000;
    private const float FrameSeconds = 1f / 60f;

    internal List<IDisposable> Disposables { get; } = new();

    /// <summary>The bundle service, started as at game start.</summary>
    internal QZEngine.Runtime.UniBundles.UniBundleService StartBundleService() => Started();

    [Fact]
    public void Warm_frames_allocate_nothing_on_the_main_thread()
    {
        using (FrameDriver.MainThread())
        {
            var steps = new List<Action<float>>();
            foreach (var (_, start) in FrameWorkload.Parts)
            {
                if (start(this) is { } step) steps.Add(step);
            }
            var frameSteps = steps.ToArray();

            for (var i = 0; i < WarmFrames; i++) RunFrame(frameSteps);
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < MeasuredFrames; i++) RunFrame(frameSteps);
            var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

            Assert.Equal(0, allocated);
        }
    }

    private static void RunFrame(Action<float>[] steps)
    {
        EngineLoop.Tick(FrameSeconds);
        for (var i = 0; i < steps.Length; i++) steps[i](Time.DeltaTime);
    }

    public override void Dispose()
    {
        for (var i = Disposables.Count - 1; i >= 0; i--) Disposables[i].Dispose();
        base.Dispose();
    }
}
