using QZEngine.Runtime.Meta;
using QZEngine.Runtime.Services;

namespace QZEngine.Runtime.Utils.Thread;

/// <summary>
/// Background threads with a cooperative stop, and a locked queue of actions run later on the main thread.
/// The thread map belongs to the main thread; <see cref="RunOnMainThread(Action)"/> may be called from any thread.
/// </summary>
public static class ThreadUtil
{
    private static readonly Dictionary<int, System.Threading.Thread> s_threads = new();
    private static readonly Dictionary<int, CancellationTokenSource> s_stops = new();
    private static readonly List<int> s_finished = new();
    private static readonly Action<object?> s_runAction = static s => ((Action)s!)();
    private static readonly Queue<CustomAction<object?>> s_userActions = new();

    [ThreadStatic]
    private static CancellationToken s_stopToken;

    static ThreadUtil()
    {
        MainThreadId = Environment.CurrentManagedThreadId;
    }

    /// <summary>Id of the thread on which the class was first used.</summary>
    public static int MainThreadId { get; private set; }

    /// <summary>Every thread started by <see cref="RunAsync(Action, bool)"/> and not yet removed, by id.</summary>
    public static IReadOnlyDictionary<int, System.Threading.Thread> ThreadMap => s_threads;

    /// <summary>Actions waiting to run on the main thread; the queue is also the lock that guards it.</summary>
    internal static Queue<CustomAction<object?>> UserActionQueue => s_userActions;

    /// <summary>
    /// Inside a thread started here: cancelled once <see cref="CloseThread"/> or <see cref="CloseThreadAll"/>
    /// asked it to stop. A thread function checks it (or <see cref="IsStopRequested"/>) and returns; outside
    /// such a thread it is never cancelled.
    /// </summary>
    public static CancellationToken CurrentStopToken => s_stopToken;

    /// <summary>True inside a thread started here once it was asked to stop.</summary>
    public static bool IsStopRequested => s_stopToken.IsCancellationRequested;

    /// <summary>Sets the class up; call it first, from the main thread, since the first use fixes <see cref="MainThreadId"/>.</summary>
    public static void Init()
    {
    }

    public static bool IsMainThread() => Environment.CurrentManagedThreadId == MainThreadId;

    /// <summary>
    /// Starts a background thread (whatever <paramref name="isBackground"/> says: it never keeps the process
    /// alive) and returns its id; 0, with a warning on the "Default" logger, when it cannot start. The action
    /// stops cooperatively through <see cref="CurrentStopToken"/>; an exception it throws is logged, not raised.
    /// </summary>
    public static int RunAsync(Action action, bool isBackground = true)
    {
        ArgumentNullException.ThrowIfNull(action);
        return Start(action);
    }

    /// <summary>As <see cref="RunAsync(Action, bool)"/>, handing the action its stop token.</summary>
    public static int RunAsync(Action<CancellationToken> action, bool isBackground = true)
    {
        ArgumentNullException.ThrowIfNull(action);
        return Start(action);
    }

    private static int Start(Delegate action)
    {
        var stop = new CancellationTokenSource();
        var id = 0;
        try
        {
            var thread = new System.Threading.Thread(new ThreadBody(stop.Token, action).Run) { IsBackground = true, Name = "QZ " + action.Method.Name };
            id = thread.ManagedThreadId;
            s_threads[id] = thread;
            s_stops[id] = stop;
            thread.Start();
            return id;
        }
        catch (Exception e) when (e is OutOfMemoryException or ThreadStateException or InvalidOperationException)
        {
            if (id != 0) s_threads.Remove(id);
            if (id != 0) s_stops.Remove(id);
            stop.Dispose();
            var logger = Logger();
            if (logger is not null) logger.Warning("Create Thread Failed!，error = {0}, fun = {1}", e.Message, Describe(action));
            else global::Platform.Engine.Debug.LogWarning("Create Thread Failed!，error = " + e.Message + ", fun = " + Describe(action));
            return 0;
        }
    }

    /// <summary>When <paramref name="id"/> is registered: asks that thread to stop and removes it (does not wait for it).</summary>
    public static void CloseThread(int id)
    {
        if (!s_threads.Remove(id)) return;
        if (s_stops.Remove(id, out var stop)) Stop(stop);
    }

    /// <summary>Asks every registered thread to stop and empties the map.</summary>
    public static void CloseThreadAll()
    {
        foreach (var stop in s_stops.Values) Stop(stop);
        s_stops.Clear();
        s_threads.Clear();
    }

    /// <summary>Removes every registered thread that is no longer running.</summary>
    public static void FixedUpdate()
    {
        foreach (var (id, thread) in s_threads)
        {
            if (!thread.IsAlive) s_finished.Add(id);
        }
        for (var i = 0; i < s_finished.Count; i++) Forget(s_finished[i]);
        s_finished.Clear();
    }

    /// <summary>
    /// Queues <paramref name="action"/> for the next <see cref="Update"/>; any thread. Queued actions run while
    /// the queue's lock is held: an action must not wait for a thread that queues actions itself.
    /// </summary>
    public static void RunOnMainThread(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        RunOnMainThread(s_runAction, action);
    }

    /// <summary>Queues <paramref name="callback"/> with <paramref name="userData"/>; as <see cref="RunOnMainThread(Action)"/>.</summary>
    public static void RunOnMainThread(Action<object?> callback, object? userData)
    {
        ArgumentNullException.ThrowIfNull(callback);
        lock (s_userActions) s_userActions.Enqueue(new CustomAction<object?>(callback, userData));
    }

    /// <summary>Runs the queued actions (<see cref="RunUserAction"/>); call it once per frame on the main thread.</summary>
    public static void Update() => RunUserAction();

    /// <summary>
    /// Under the queue's lock, runs queued actions until the queue is empty, including actions queued by them.
    /// An action that throws ends the pass with its exception; the rest stay queued.
    /// </summary>
    public static void RunUserAction()
    {
        lock (s_userActions)
        {
            while (s_userActions.TryDequeue(out var action)) action.Run();
        }
    }

    /// <summary>Stops and forgets every thread, drops the queue and makes the calling thread the main thread. For tests.</summary>
    internal static void ResetForTests()
    {
        CloseThreadAll();
        lock (s_userActions) s_userActions.Clear();
        MainThreadId = Environment.CurrentManagedThreadId;
    }

    private static void Forget(int id)
    {
        s_threads.Remove(id);
        if (s_stops.Remove(id, out var stop)) stop.Dispose();
    }

    private static void Stop(CancellationTokenSource stop)
    {
        // The thread may still read its token; the source is left to the collector rather than disposed under it.
        stop.Cancel();
    }

    private static IQZLogger? Logger() => QZServices.Get<IQZLogger>(LoggerKeys.Default);

    private static string Describe(Delegate action) => action.Method.DeclaringType?.FullName + "." + action.Method.Name;

    private sealed class ThreadBody(CancellationToken stop, Delegate action)
    {
        public void Run()
        {
            s_stopToken = stop;
            try
            {
                if (action is Action<CancellationToken> withToken) withToken(stop);
                else ((Action)action)();
            }
            catch (OperationCanceledException) when (stop.IsCancellationRequested)
            {
            }
            catch (Exception e)
            {
                // An exception leaving a thread would end the process.
                var logger = Logger();
                if (logger is not null) logger.LogException(e);
                else global::Platform.Engine.Debug.LogException(e);
            }
        }
    }
}
