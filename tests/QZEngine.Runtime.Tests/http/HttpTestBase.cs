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

    /// <inheritdoc cref="FrameDriver.OnMainThread(Action)"/>
    protected static void OnLoop(Action start) => FrameDriver.OnMainThread(start);

    /// <summary>
    /// Ticks frames of 1/60 s until <paramref name="done"/> holds, picking up work posted to the main thread
    /// between frames. Fails after 20 s of real time. Returns the frames ticked (at least one).
    /// </summary>
    protected static int RunUntil(Func<bool> done) => FrameDriver.RunUntil(done);

    /// <summary>Starts <paramref name="start"/> on the loop and ticks until its task ends.</summary>
    protected static T Run<T>(Func<Task<T>> start) => FrameDriver.Run(start);

    /// <inheritdoc cref="Run{T}"/>
    protected static void Run(Func<Task> start) => FrameDriver.Run(start);

    public override void Dispose()
    {
        Routines.Dispose();
        Tasks.Dispose();
        base.Dispose();
        SynchronizationContext.SetSynchronizationContext(_runnerContext);
        GC.SuppressFinalize(this);
    }
}
