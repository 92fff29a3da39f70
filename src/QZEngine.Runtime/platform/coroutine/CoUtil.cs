using System.Collections;
using Platform.Engine;
using EngineCoroutine = Platform.Engine.Coroutine;

namespace QZEngine.Runtime.Utils.Coroutine;

/// <summary>
/// The routine host: runs every routine of the shell on one persistent object named "CoUtil", keeps a registry
/// of the routines it started so they can be stopped, suspended and resumed by handle, ends a routine when its
/// owner object is destroyed, and removes (and reports) a routine that throws. Main thread only.
/// </summary>
public sealed class CoUtil : ScriptBehaviour
{
    /// <summary>Registered routines above which each further start writes "Too Many Coroutine!" to the console.</summary>
    public const int WarnCount = 200;

    private static readonly Dictionary<EngineCoroutine, CoWarp> s_coMap = new(ReferenceEqualityComparer.Instance);

#pragma warning disable IDE1006 // Names kept as the runtime's contract with game code spells them.
    /// <summary>The behaviour on the host object that runs every routine.</summary>
    public static CoUtil? instance { get; private set; }

    /// <summary>The host object "CoUtil".</summary>
    public static GameObject? coObject { get; private set; }

    /// <summary>The registry of started routines that have not finished, by handle.</summary>
    public static IReadOnlyDictionary<EngineCoroutine, CoWarp> CoMap => s_coMap;
#pragma warning restore IDE1006

    /// <summary>The registry size, copied every frame in the Windows and macOS editors for display.</summary>
    public int CoCount { get; private set; }

    /// <summary>Makes the host object (surviving scene loads) when it was never made or was destroyed.</summary>
    public static void CheckObj()
    {
        if (coObject != null && instance != null) return;
        // Routines of a destroyed host died with it.
        DropAll();
        var host = new GameObject("CoUtil");
        DontDestroyOnLoad(host);
        coObject = host;
        instance = host.AddComponent<CoUtil>();
    }

    /// <summary>
    /// Starts <paramref name="routine"/> on the host: its first step runs now, then one step per completed wait
    /// (null: a frame; <see cref="WaitForSeconds"/>: scaled time; a nested routine; an <see cref="IYieldObject"/>).
    /// It ends with the routine, when stopped, or at its first step after <paramref name="owner"/> is destroyed.
    /// An exception in a step is written to the console, then given to <paramref name="errCb"/>, and ends it.
    /// Returns the handle (not registered when the routine ended in its first step), or none when the engine refused it.
    /// </summary>
    public static EngineCoroutine? StartCoroutine(IEnumerator routine, GameObject? owner, Action<Exception>? errCb)
    {
        ArgumentNullException.ThrowIfNull(routine);
        if (s_coMap.Count > WarnCount) Debug.LogError("Too Many Coroutine!");
        CheckObj();
        var warp = new CoWarp(routine, owner ?? coObject!, errCb);
        var handle = instance!.StartEngineRoutine(new CoStep(warp));
        if (handle is null || warp.isFinished) return handle;
        warp.Co = handle;
        s_coMap[handle] = warp;
        return handle;
    }

    /// <summary>When registered: marks the routine finished and removes it; it is not advanced again and ends at its next step.</summary>
    public static new void StopCoroutine(EngineCoroutine? handle)
    {
        if (handle is null || !s_coMap.Remove(handle, out var warp)) return;
        warp.isFinished = true;
        warp.Co = null;
    }

    /// <summary>When registered: the routine is not advanced until resumed.</summary>
    public static void SuspendCoroutine(EngineCoroutine? handle)
    {
        if (handle is not null && s_coMap.TryGetValue(handle, out var warp)) warp.mIsRunning = false;
    }

    /// <summary>When registered: the routine goes on from where it was suspended.</summary>
    public static void ResumeCoroutine(EngineCoroutine? handle)
    {
        if (handle is not null && s_coMap.TryGetValue(handle, out var warp)) warp.mIsRunning = true;
    }

    public static bool HasCoroutine(EngineCoroutine? handle) => handle is not null && s_coMap.ContainsKey(handle);

    /// <summary>Marks every registered routine finished and empties the registry; each ends at its next step.</summary>
    public static new void StopAllCoroutines() => DropAll();

    /// <summary>Calls <paramref name="action"/> once after <paramref name="delay"/> seconds of scaled time (after one engine wait even for 0).</summary>
    public static EngineCoroutine? DelayCall(float delay, Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        return StartCoroutine(DelayRoutine(delay, action), null, null);
    }

    protected override void Update()
    {
        if (Application.Platform is RuntimePlatform.WindowsEditor or RuntimePlatform.MacEditor) CoCount = s_coMap.Count;
    }

    protected override void OnDestroy()
    {
        if (!ReferenceEquals(instance, this)) return;
        DropAll();
        instance = null;
        coObject = null;
    }

    /// <summary>Forgets the host and every record without touching the engine. For tests, after the engine's own reset.</summary>
    internal static void ResetForTests()
    {
        DropAll();
        instance = null;
        coObject = null;
    }

    internal static void Finish(CoWarp warp)
    {
        warp.isFinished = true;
        if (warp.Co is not { } handle) return;
        if (s_coMap.TryGetValue(handle, out var registered) && ReferenceEquals(registered, warp)) s_coMap.Remove(handle);
        warp.Co = null;
    }

    internal static void Fail(CoWarp warp, Exception error)
    {
        Finish(warp);
        Debug.LogException(error);
        if (warp.ErrorCb is not { } callback) return;
        try
        {
            callback(error);
        }
        catch (Exception e)
        {
            Debug.LogException(e);
        }
    }

    private EngineCoroutine? StartEngineRoutine(IEnumerator step) => base.StartCoroutine(step);

    private static void DropAll()
    {
        foreach (var warp in s_coMap.Values)
        {
            warp.isFinished = true;
            warp.Co = null;
        }
        s_coMap.Clear();
    }

    private static IEnumerator DelayRoutine(float delay, Action action)
    {
        yield return new WaitForSeconds(delay);
        action();
    }
}
