/*
 * Calls script methods by name after a delay, once or repeatedly. AddInvoke resolves the method
 * and queues an entry, and RunInvokes calls those that are due. Cancelling only sets Done on an
 * entry; the list shrinks at the end of RunInvokes, so an invoked method may add or cancel calls
 * without shifting the indices of the running loop.
 */
using System.Reflection;

namespace Platform.Engine;

internal static partial class EngineRuntime
{
    /// <summary>
    /// One scheduled call. A RepeatRate of zero or less means it runs once; Done marks an entry
    /// awaiting removal.
    /// </summary>
    private sealed class PendingInvoke
    {
        public required ScriptBehaviour Owner;
        public required string MethodName;
        public required MethodInfo Method;
        public double Due;
        public float RepeatRate;
        public bool Done;
    }

    private static readonly List<PendingInvoke> s_invokes = new();
    /// <summary>
    /// Failed lookups are stored as null too, so a wrong name costs only one reflection search per
    /// type.
    /// </summary>
    private static readonly Dictionary<(Type, string), MethodInfo?> s_invokeMethods = new();
    private static readonly Predicate<PendingInvoke> s_invokeDone = static p => p.Done;

    /// <summary>
    /// Negative times count as zero. Even then the method does not run here but in a later
    /// RunInvokes pass.
    /// </summary>
    internal static void AddInvoke(ScriptBehaviour owner, string methodName, float time, float repeatRate)
    {
        ArgumentNullException.ThrowIfNull(methodName);
        CheckMainThread();
        if (owner.IsDestroyed) return;
        var method = FindParameterlessMethod(owner.GetType(), methodName);
        if (method is null)
        {
            Debug.LogError("Invoke failed: " + owner.GetType().Name + "." + methodName + " is not a parameterless method");
            return;
        }
        s_invokes.Add(new PendingInvoke
        {
            Owner = owner,
            MethodName = methodName,
            Method = method,
            Due = Time.TimeSinceStartAsDouble + Math.Max(0f, time),
            RepeatRate = repeatRate,
        });
    }

    /// <summary>
    /// Searches from the concrete type upwards, because private methods of a base class are not
    /// found through a derived type. The most derived match wins.
    /// </summary>
    private static MethodInfo? FindParameterlessMethod(Type type, string name)
    {
        if (s_invokeMethods.TryGetValue((type, name), out var cached)) return cached;
        MethodInfo? found = null;
        for (var t = type; t is not null && found is null; t = t.BaseType)
            found = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, null, Type.EmptyTypes, null);
        s_invokeMethods[(type, name)] = found;
        return found;
    }

    /// <summary>
    /// A null name cancels all calls of the owner, which is how the destroy code uses it.
    /// </summary>
    internal static void CancelInvokes(ScriptBehaviour owner, string? methodName)
    {
        for (var i = 0; i < s_invokes.Count; i++)
        {
            var p = s_invokes[i];
            if (ReferenceEquals(p.Owner, owner) && (methodName is null || p.MethodName == methodName)) p.Done = true;
        }
    }

    /// <summary>
    /// A one-time call is marked Done before it runs, so from inside its own method it no longer
    /// counts as pending.
    /// </summary>
    internal static bool IsInvoking(ScriptBehaviour owner, string? methodName)
    {
        for (var i = 0; i < s_invokes.Count; i++)
        {
            var p = s_invokes[i];
            if (!p.Done && ReferenceEquals(p.Owner, owner) && (methodName is null || p.MethodName == methodName)) return true;
        }
        return false;
    }

    /// <summary>Runs the delayed calls that are due in scaled time; each call runs at most once per frame.</summary>
    internal static void RunInvokes()
    {
        // The count is fixed up front, so calls added by an invoked method wait for the next pass.
        var n = s_invokes.Count;
        if (n == 0) return;
        var now = Time.TimeSinceStartAsDouble;
        var anyDone = false;
        for (var i = 0; i < n; i++)
        {
            var p = s_invokes[i];
            if (!p.Done && p.Owner.IsDestroyed) p.Done = true;
            if (!p.Done && now >= p.Due)
            {
                // Updated before the call, so a method that cancels itself is not revived
                // afterwards. With Due 10, rate 0.5 and now 11.2, one call runs and Due becomes
                // 10.5; the missed repeats catch up one per pass.
                if (p.RepeatRate > 0f) p.Due += p.RepeatRate;
                else p.Done = true;
                try
                {
                    p.Method.Invoke(p.Owner, null);
                }
                catch (TargetInvocationException e)
                {
                    // Reflection wraps the script's exception, so the inner one is logged and the
                    // remaining calls go on.
                    Debug.LogException(e.InnerException ?? e);
                }
            }
            anyDone |= p.Done;
        }
        if (anyDone) s_invokes.RemoveAll(s_invokeDone);
    }

    private static void ResetInvokes()
    {
        s_invokes.Clear();
        s_invokeMethods.Clear();
    }
}
