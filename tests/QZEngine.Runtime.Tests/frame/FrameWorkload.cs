using System.Collections;
using System.Numerics;
using Platform.Engine;
using Platform.Rendering;
using QZEngine.Runtime.Cameras;
using QZEngine.Runtime.Render.Fog;
using Platform.Tasks;
using QZEngine.Runtime.Meta;
using QZEngine.Runtime.Schedule;
using QZEngine.Runtime.Services;
using QZEngine.Runtime.Tests.TestSupport;
using QZEngine.Runtime.Utils;
using QZEngine.Runtime.Utils.AlgoUtils.AsyncQueue;

namespace QZEngine.Runtime.Tests.Frame;

/// <summary>
/// The per-frame work of every service that joins the frame, for the allocation check. Each entry of
/// <see cref="Parts"/> starts its service's steady work once (allocating freely) and answers the step the frame
/// runs after the engine tick, or none when the engine loop itself drives the work (routines, frame waits).
/// A service that joins the frame adds one entry here; its step must not capture per-frame state.
/// </summary>
internal static class FrameWorkload
{
    /// <summary>The parts, in the order their steps run each frame.</summary>
    public static readonly (string Name, Func<FrameAllocationTests, Action<float>?> Start)[] Parts =
    [
        ("engine routines", EngineRoutines),
        ("routine service", RoutineService),
        ("frame waits", FrameWaits),
        ("schedules", Schedules),
        ("work queue", WorkQueue),
        ("bundle service pump", BundleServicePump),
        ("cameras and render scripts", CamerasAndRenderScripts),
    ];

    private static Action<float>? EngineRoutines(FrameAllocationTests rig)
    {
        var host = new GameObject("routines").AddComponent<RoutineHost>();
        host.StartCoroutine(EveryFrame());
        host.StartCoroutine(Nested());
        host.StartCoroutine(Timed(new WaitForSeconds(0.05f)));
        host.StartCoroutine(Timed(new WaitForSecondsRealtime(0.03f)));
        return null;
    }

    private static Action<float>? RoutineService(FrameAllocationTests rig)
    {
        var service = new CoroutineService();
        rig.Disposables.Add(service);
        service.StartCoroutine(EveryFrame());
        return null;
    }

    private static Action<float>? FrameWaits(FrameAllocationTests rig)
    {
        var stop = new CancellationTokenSource();
        rig.Disposables.Add(stop);
        _ = WaitFrames(stop.Token);
        _ = WaitTime(stop.Token);
        return null;
    }

    private static async Task WaitFrames(CancellationToken token)
    {
        while (!token.IsCancellationRequested) await FrameTask.NextFrame();
    }

    private static async Task WaitTime(CancellationToken token)
    {
        while (!token.IsCancellationRequested) await FrameTask.Delay(30);
    }

    private static Action<float> Schedules(FrameAllocationTests rig)
    {
        var schedule = new ScheduleService(new ReferencePoolService(), new ScriptedTimeService());
        rig.Disposables.Add(schedule);
        schedule.Default.ScheduleLoop(static _ => { }, 0.05f);
        schedule.Default.Schedule(static _ => { }, 0f, -1);
        var lent = schedule.GetScheduler<GeneralScheduler<DefaultScheduleTask>>();
        lent.ScheduleLoop(static _ => { }, 0.1f, 0.02f);
        return schedule.Update;
    }

    private static Action<float> WorkQueue(FrameAllocationTests rig)
    {
        // Two requests in work (answered only at the end) and one waiting behind them: every pump finds the
        // queue full and the waiting request still queued.
        var queue = new AsyncQueue<HeldItem>(null, null, maxProcessCount: 2);
        for (var i = 0; i < 3; i++) _ = queue.Enqueue(new HeldInfo("held" + i), CancellationToken.None, Priority.Normal, isAsync: true);
        queue.Update();
        rig.Disposables.Add(new Release(queue));
        return _ => queue.Update();
    }

    private static Action<float> BundleServicePump(FrameAllocationTests rig)
    {
        var service = rig.StartBundleService();
        return dt => service.Update(dt, dt);
    }

    // A moving camera with its view, the light and fog scripts, the throttle and the height offset, then every
    // camera rendered through a device that draws nothing, with a dual blur and a tilt shift as its effects.
    private static Action<float> CamerasAndRenderScripts(FrameAllocationTests rig)
    {
        var go = new GameObject("camera") { Tag = Camera.MainCameraTag };
        var camera = go.AddComponent<Camera>();
        camera.Orthographic = true;
        go.Transform.Position = new Vector3(0, 10, -10);
        go.Transform.EulerAngles = new Vector3(45, 0, 0);
        go.AddComponent<CameraView>().SetCameraParameterChangedListener(static (_, _) => { });
        go.AddComponent<LightCameraRecord>();
        var plane = GameObject.CreatePrimitive(PrimitiveType.Plane);
        go.AddComponent<FogCamera>().fogPlane = plane;
        go.SetActive(false);
        go.AddComponent<DualKawaseBlur>().dualKawaseMat = new Material(Shader.Find(EffectShaders.DualKawaseBlur)!);
        var tilt = go.AddComponent<TiltShiftTest>();
        tilt.iterations = 2;
        tilt.material = new Material(Shader.Find(EffectShaders.TiltShift)!);
        go.SetActive(true);
        new GameObject("perf").AddComponent<IntervalPerf>();
        var hero = new GameObject("hero");
        hero.AddComponent<SkinnedMeshRenderer>().SharedMaterial = new Material("Default/Lit");
        hero.AddComponent<ComputeHieghtOffset>().depth_camera = camera;
        var device = new SilentRenderDevice();
        return _ =>
        {
            go.Transform.Position = new Vector3((Time.FrameCount & 1) * 0.5f, 10, -10);
            CameraRendering.RenderAll(device);
        };
    }

    private sealed class SilentRenderDevice : IRenderDevice
    {
        public bool CreateTexture(RenderTexture texture) => true;

        public void ReleaseTexture(RenderTexture texture) { }

        public void Blit(RenderTexture source, RenderTexture? destination, Material? material, int pass) { }

        public void DrawCamera(Camera camera, RenderTexture? destination, bool clear) { }
    }

    private static IEnumerator EveryFrame()
    {
        while (true) yield return null;
    }

    // An inner routine on the routine's own stack, stepped every frame through its outer one.
    private static IEnumerator Nested()
    {
        yield return EveryFrame();
    }

    private static IEnumerator Timed(object wait)
    {
        while (true) yield return wait;
    }

    private sealed class RoutineHost : ScriptBehaviour
    {
    }

    private sealed class HeldInfo(string path) : IQueueItemInfo
    {
        public string ItemPath { get; } = path;

        public object? OtherArgs => null;
    }

    /// <summary>Work whose answer comes only when the queue is torn down.</summary>
    private sealed class HeldItem : IAsyncQueueItem
    {
        private readonly TaskCompletionSource<bool> _work = new(TaskCreationOptions.RunContinuationsAsynchronously);

        public IQZLogger? QueueItemLogger { get; set; }

        public Priority Priority { get; set; }

        public QueueItemState State { get; private set; }

        public Task WaitDone => _work.Task;

        public string ItemName { get; private set; } = string.Empty;

        public bool IsAsync { get; set; }

        public object? GetResult => null;

        public ValueTask<bool> BeginProcess(IQueueItemDelegate? itemDelegate)
        {
            State = QueueItemState.Processing;
            return new ValueTask<bool>(_work.Task);
        }

        public void Touch(bool isAsync = false, Priority priority = Priority.Normal, IQueueItemDelegate? itemDelegate = null)
        {
        }

        public void Init<TResultT>(IQueueItemInfo infoInfo, CancellationToken cancelToken, Priority priority = Priority.Normal,
            bool isAsync = false, IQueueItemDelegate? itemDelegate = null)
        {
            ItemName = infoInfo.ItemPath;
            Priority = priority;
            IsAsync = isAsync;
        }
    }

    private sealed class Release(AsyncQueue<HeldItem> queue) : IDisposable
    {
        public void Dispose() => queue.OnDestroy();
    }
}
