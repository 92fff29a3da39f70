/*
 * Register arms a pooled FrameWait and queues it in s_incoming; Pump moves the queue to s_active,
 * completes what is due and keeps the rest in order. A wait comes back through Return once both
 * pump and awaiter have released it. s_gate guards the pool and the hand-over, while the walk over
 * s_active runs outside it.
 */
using Platform.Engine;

namespace Platform.Tasks;

/// <summary>The frame waits of the task layer; registration is safe from any thread, the pump runs once per frame.</summary>
internal static class FrameScheduler
{
    private static readonly object s_gate = new();
    private static readonly Stack<FrameWait> s_pool = new();
    private static readonly List<FrameWait> s_incoming = new(64);
    private static readonly List<FrameWait> s_active = new(64);

    internal static ValueTask Register(FrameWait.Kind kind, int targetFrame, double targetTime, CancellationToken token)
    {
        if (token.IsCancellationRequested) return ValueTask.FromCanceled(token);
        FrameWait? wait;
        lock (s_gate) s_pool.TryPop(out wait);
        wait ??= new FrameWait();
        // The version ties the ValueTask to this use of the pooled object; the core's Reset
        // changes it before reuse.
        var version = wait.Version;
        wait.Arm(kind, targetFrame, targetTime, token);
        // Queued only after Arm, because the pump reads the targets set there.
        lock (s_gate) s_incoming.Add(wait);
        return new ValueTask(wait, version);
    }

    internal static void Return(FrameWait wait)
    {
        lock (s_gate) s_pool.Push(wait);
    }

    /// <summary>Number of waits not yet completed or dropped.</summary>
    internal static int ActiveCount
    {
        get { lock (s_gate) return s_active.Count + s_incoming.Count; }
    }

    internal static void Pump()
    {
        lock (s_gate)
        {
            if (s_incoming.Count > 0)
            {
                s_active.AddRange(s_incoming);
                s_incoming.Clear();
            }
        }
        if (s_active.Count == 0) return;
        var frame = Time.FrameCount;
        var scaled = Time.TimeSinceStartAsDouble;
        var unscaled = Time.UnscaledTimeAsDouble;
        var write = 0;
        var count = s_active.Count;
        for (var read = 0; read < count; read++)
        {
            var wait = s_active[read];
            // Kept waits slide down over dropped ones: with A, B, C and only B done, C moves to
            // index 1, write ends at 2 and RemoveRange cuts one entry. Canceled waits are dropped
            // here too.
            if (wait.PumpStep(frame, scaled, unscaled)) wait.ReleaseFromPump();
            else s_active[write++] = wait;
        }
        s_active.RemoveRange(write, count - write);
    }

    internal static void Reset()
    {
        List<FrameWait> abandoned;
        lock (s_gate)
        {
            abandoned = new List<FrameWait>(s_active);
            abandoned.AddRange(s_incoming);
            s_active.Clear();
            s_incoming.Clear();
        }
        // Runs on a snapshot outside the lock, since completing a wait can resume code that
        // registers new ones.
        foreach (var wait in abandoned) wait.Abandon();
    }
}
