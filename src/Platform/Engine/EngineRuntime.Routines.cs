/*
 * Runs iterator-based routines that pause between frames. StartRoutine advances a new routine at
 * once to its first wait, and RunRoutines steps the others on later frames, both through Step.
 * Each routine keeps a stack of nested iterators, of which the last is the one running. Stopping
 * goes through Finish, which only flags the routine; RunRoutines removes flagged ones after its
 * loop.
 */
using System.Collections;

namespace Platform.Engine;

internal static partial class EngineRuntime
{
    private static readonly List<Coroutine> s_routines = new(64);
    private static readonly Predicate<Coroutine> s_routineFinished = static c => c.IsFinished;

    /// <summary>
    /// Code up to the first wait runs before this returns, so the result may already be finished.
    /// StartFrame keeps RunRoutines from stepping it again in the same frame.
    /// </summary>
    internal static Coroutine? StartRoutine(ScriptBehaviour owner, IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        CheckMainThread();
        if (owner.IsDestroyed || !owner.IsAttached || !owner.GameObject.ActiveInHierarchy)
        {
            Debug.LogError("Routine " + routine.GetType().Name + " could not start: object '" + owner.Name + "' is inactive");
            return null;
        }
        var c = new Coroutine(owner, routine) { StartFrame = Time.FrameCount };
        owner.ActiveRoutines++;
        // Added before the first step, so a routine that stops all routines of its owner while
        // starting is found as well.
        s_routines.Add(c);
        Step(c);
        return c;
    }

    internal static void StopRoutine(ScriptBehaviour owner, Coroutine? routine)
    {
        if (routine is null || !ReferenceEquals(routine.Owner, owner)) return;
        Finish(routine);
    }

    internal static void StopRoutine(ScriptBehaviour owner, IEnumerator? routine)
    {
        if (routine is null || owner.ActiveRoutines == 0) return;
        for (var i = 0; i < s_routines.Count; i++)
        {
            var c = s_routines[i];
            if (!c.IsFinished && ReferenceEquals(c.Owner, owner) && ReferenceEquals(c.Routine, routine)) Finish(c);
        }
    }

    internal static void StopAllRoutines(ScriptBehaviour owner)
    {
        if (owner.ActiveRoutines == 0) return;
        for (var i = 0; i < s_routines.Count; i++)
        {
            var c = s_routines[i];
            if (!c.IsFinished && ReferenceEquals(c.Owner, owner)) Finish(c);
        }
    }

    /// <summary>
    /// Does nothing the second time, which keeps ActiveRoutines from being lowered twice. That
    /// count lets the stop methods skip the list search when it is zero.
    /// </summary>
    private static void Finish(Coroutine c)
    {
        if (c.IsFinished) return;
        c.IsFinished = true;
        c.Owner.ActiveRoutines--;
        c.Stack.Clear();
        c.WaitingFor = null;
    }

    /// <summary>Steps every routine that is due; routines started during the pass wait for the next frame.</summary>
    internal static void RunRoutines()
    {
        var n = s_routines.Count;
        var frame = Time.FrameCount;
        var finished = false;
        for (var i = 0; i < n; i++)
        {
            var c = s_routines[i];
            if (!c.IsFinished && c.StartFrame != frame)
            {
                // A routine does not outlive its owner, even when nothing stopped it explicitly.
                if (c.Owner.IsDestroyed) Finish(c);
                else Step(c);
            }
            finished |= c.IsFinished;
        }
        if (finished) s_routines.RemoveAll(s_routineFinished);
    }

    /// <summary>
    /// Loops as long as the routine can go on without waiting; a return leaves it for a later
    /// frame, a continue carries on at once.
    /// </summary>
    private static void Step(Coroutine c)
    {
        while (!c.IsFinished)
        {
            if (c.WaitingFor is not null)
            {
                if (!c.WaitingFor.IsFinished) return;
                c.WaitingFor = null;
            }
            // A negative WakeTime means no timer is set. WakeOnRealtime selects the clock on which
            // the timer was started, so both must be read together.
            if (c.WakeTime >= 0)
            {
                var now = c.WakeOnRealtime ? Time.UnscaledTimeAsDouble : Time.TimeSinceStartAsDouble;
                if (now < c.WakeTime) return;
                c.WakeTime = -1;
            }

            var top = c.Stack[^1];
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                Debug.LogException(e);
                Finish(c);
                return;
            }
            // The iterator may have stopped its own routine during MoveNext; its stack is then
            // empty and must not be touched.
            if (c.IsFinished) return;
            if (!moved)
            {
                // When a nested iterator ends, its parent resumes within the same step, without
                // losing a frame.
                c.Stack.RemoveAt(c.Stack.Count - 1);
                if (c.Stack.Count == 0)
                {
                    Finish(c);
                    return;
                }
                continue;
            }

            switch (top.Current)
            {
                // A null yield, like a value no other case knows, waits until the next frame's
                // pass.
                case null:
                    return;
                case WaitForSeconds wait:
                    c.WakeOnRealtime = false;
                    // Waiting 2 seconds from time 10 sets 12; the routine resumes in the first
                    // pass at or after that moment, not exactly on it.
                    c.WakeTime = Time.TimeSinceStartAsDouble + wait.Seconds;
                    return;
                case WaitForSecondsRealtime wait:
                    c.WakeOnRealtime = true;
                    c.WakeTime = Time.UnscaledTimeAsDouble + wait.Seconds;
                    return;
                case Coroutine other:
                    // Waiting for a finished routine costs no frame.
                    if (other.IsFinished) continue;
                    c.WaitingFor = other;
                    return;
                case IEnumerator nested:
                    // The nested iterator runs its first part straight away, as the loop turns to
                    // the new top of the stack.
                    c.Stack.Add(nested);
                    continue;
                default:
                    return;
            }
        }
    }

    private static void ResetRoutines()
    {
        foreach (var c in s_routines)
        {
            // Flagged as well as dropped, so code still holding the routine sees it as finished.
            c.IsFinished = true;
            c.Stack.Clear();
        }
        s_routines.Clear();
    }
}
