using BenchmarkDotNet.Attributes;
using QZEngine.Runtime.Meta;
using QZEngine.Runtime.Schedule;
using QZEngine.Runtime.Services.AutoCollector;
using QZEngine.Runtime.Utils;

namespace QZBench.Schedule;

/// <summary>
/// One frame of the schedule service whose default scheduler holds 10,000 endless tasks. The mean is per task
/// (the frame divided by the task count); allocations are per frame divided likewise, and must be 0.
/// </summary>
[MemoryDiagnoser]
public class DefaultSchedulerFrameBenchmark
{
    private const int TaskCount = 10_000;
    private const float FrameTime = 1f / 60f;

    private ScheduleService _service = null!;
    private float _sum;

    /// <summary>0: every task is called every frame; 1: a task is called about once in 60 frames, the rest only test their due time.</summary>
    [Params(0f, 1f)]
    public float Interval { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _service = new ScheduleService(new ReferencePoolService(), new CSTimeServices());
        Action<float> action = elapsed => _sum += elapsed;
        for (var i = 0; i < TaskCount; i++) _service.Default.ScheduleLoop(action, Interval, i % 60 * FrameTime);

        // Warm: the pending tasks join the table and every table reaches its working size.
        for (var i = 0; i < 120; i++) _service.Update(FrameTime, FrameTime);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _service.Dispose();
        DisposableAutoCollectorExt.Clear();
    }

    [Benchmark(OperationsPerInvoke = TaskCount)]
    public void Frame() => _service.Update(FrameTime, FrameTime);
}
