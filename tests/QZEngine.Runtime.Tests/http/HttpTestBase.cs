using Platform.Engine;
using Platform.Tasks;
using QZEngine.Runtime.Meta;
using QZEngine.Runtime.Services;
using QZEngine.Runtime.Tests.Platform;
using QZEngine.Runtime.Tests.TestSupport;
using QZEngine.Runtime.Utils;

namespace QZEngine.Runtime.Tests.Http;

/// <summary>
/// The engine frame loop bound to the test thread, the shell's routine host and task service, and the real
/// keyed loggers writing to the captured console. The main-thread context is current only while the loop's
/// helpers run; the test runner's context is current otherwise.
/// </summary>
public abstract class HttpTestBase : EngineServicesFixture
{
    private const float FrameSeconds = 1f / 60;
    private static readonly TimeSpan s_deadline = TimeSpan.FromSeconds(20);
    private static readonly TimeSpan s_longestWait = TimeSpan.FromMilliseconds(50);
    private static readonly Func<bool> s_workPosted = static () => MainThreadContext.Instance.PendingCount > 0;

    // Field initializers run before the base constructor binds the loop and installs its context.
    private readonly SynchronizationContext? _runnerContext = SynchronizationContext.Current;

    protected HttpTestBase()
    {
        SynchronizationContext.SetSynchronizationContext(_runnerContext);
        Routines = new CoroutineService();
        Tasks = new TaskService();
    }

    protected CoroutineService Routines { get; }

    protected TaskService Tasks { get; }

    /// <summary>The texts of the error and warning lines on the console, without the sink's stamp and line ends.</summary>
    protected IEnumerable<string> LoggedErrors => Messages.Where(m => m.Type == LogType.Error).Select(LogCapture.TextOf);

    /// <summary>The texts of every line on the console, as <see cref="LoggedErrors"/>.</summary>
    protected IEnumerable<string> LoggedLines => Messages.Select(LogCapture.TextOf);

    /// <summary>The container's keyed logger.</summary>
    protected static IQZLogger KeyedLogger(string key) => QZServices.GetRequired<IQZLogger>(key);

    /// <summary>Runs <paramref name="start"/> with the main-thread context current, as code of a frame would.</summary>
    protected static void OnLoop(Action start)
    {
        var previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(MainThreadContext.Instance);
        try
        {
            start();
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previous);
        }
    }

    /// <summary>
    /// Ticks frames until <paramref name="done"/> holds; between frames waits (at most 50 ms) for work posted to
    /// the main thread. Fails after 20 s of real time. Returns the frames ticked (at least one).
    /// </summary>
    protected static int RunUntil(Func<bool> done)
    {
        var previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(MainThreadContext.Instance);
        try
        {
            var deadline = DateTime.UtcNow + s_deadline;
            EngineLoop.Tick(FrameSeconds);
            var frames = 1;
            while (!done())
            {
                var left = deadline - DateTime.UtcNow;
                if (left <= TimeSpan.Zero) throw new TimeoutException("The frame loop did not reach its condition.");
                SpinWait.SpinUntil(s_workPosted, left < s_longestWait ? left : s_longestWait);
                EngineLoop.Tick(FrameSeconds);
                frames++;
            }
            return frames;
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previous);
        }
    }

    /// <summary>Starts <paramref name="start"/> on the loop and ticks until its task ends.</summary>
    protected static T Run<T>(Func<Task<T>> start)
    {
        Task<T>? task = null;
        OnLoop(() => task = start());
        RunUntil(() => task!.IsCompleted);
        return TaskReads.ReadCompleted(task!);
    }

    /// <inheritdoc cref="Run{T}"/>
    protected static void Run(Func<Task> start)
    {
        Task? task = null;
        OnLoop(() => task = start());
        RunUntil(() => task!.IsCompleted);
        TaskReads.ReadCompleted(task!);
    }

    public override void Dispose()
    {
        Routines.Dispose();
        Tasks.Dispose();
        base.Dispose();
        SynchronizationContext.SetSynchronizationContext(_runnerContext);
        GC.SuppressFinalize(this);
    }
}
