namespace Platform.UI;

/// <summary>
/// Timers on unscaled time, advanced by the stage once per frame. A callback is added once (adding it again resets
/// it); a timer may remove itself or others from its own callback, and one added meanwhile first runs in the next
/// frame. Running timers allocate nothing per frame. Main thread only.
/// </summary>
public static class ToolkitTimers
{
    private static readonly List<Entry> s_entries = new();
    private static readonly Stack<Entry> s_free = new();

    public static int Count
    {
        get
        {
            var n = 0;
            for (var i = 0; i < s_entries.Count; i++)
                if (!s_entries[i].Deleted) n++;
            return n;
        }
    }

    /// <summary>Calls <paramref name="callback"/> every <paramref name="interval"/> seconds, <paramref name="repeat"/> times (0: until removed).</summary>
    public static void Add(float interval, int repeat, ToolkitTimerCallback callback, object? param = null)
    {
        ArgumentNullException.ThrowIfNull(callback);
        ArgumentOutOfRangeException.ThrowIfNegative(repeat);
        var entry = Find(callback);
        if (entry is null)
        {
            entry = s_free.Count > 0 ? s_free.Pop() : new Entry();
            entry.Callback = callback;
            s_entries.Add(entry);
        }
        entry.Interval = Math.Max(0, interval);
        entry.Repeat = repeat;
        entry.Param = param;
        entry.Elapsed = 0;
        entry.Deleted = false;
    }

    /// <summary>Calls <paramref name="callback"/> once in the next frame.</summary>
    public static void CallLater(ToolkitTimerCallback callback, object? param = null) => Add(0, 1, callback, param);

    public static bool Exists(ToolkitTimerCallback callback) => Find(callback) is not null;

    public static void Remove(ToolkitTimerCallback callback)
    {
        var entry = Find(callback);
        if (entry is not null) entry.Deleted = true;
    }

    /// <summary>Removes every timer. Safe to repeat, also from a callback.</summary>
    public static void DisposeAll()
    {
        for (var i = 0; i < s_entries.Count; i++) s_entries[i].Deleted = true;
    }

    internal static void Update(float unscaledDelta)
    {
        var count = s_entries.Count;
        for (var i = 0; i < count && i < s_entries.Count; i++)
        {
            var e = s_entries[i];
            if (e.Deleted) continue;
            e.Elapsed += unscaledDelta;
            if (e.Elapsed < e.Interval) continue;
            // One call per frame however long the frame was; the remainder carries over up to one interval.
            e.Elapsed = e.Interval > 0 ? Math.Min(e.Elapsed - e.Interval, e.Interval) : 0;
            if (e.Repeat > 0 && --e.Repeat == 0) e.Deleted = true;
            var callback = e.Callback!;
            var param = e.Param;
            try
            {
                callback(param);
            }
            catch (Exception ex)
            {
                Platform.Engine.Debug.LogException(ex);
            }
        }
        var write = 0;
        for (var read = 0; read < s_entries.Count; read++)
        {
            var e = s_entries[read];
            if (e.Deleted)
            {
                e.Callback = null;
                e.Param = null;
                s_free.Push(e);
            }
            else
            {
                s_entries[write++] = e;
            }
        }
        s_entries.RemoveRange(write, s_entries.Count - write);
    }

    private static Entry? Find(ToolkitTimerCallback callback)
    {
        for (var i = 0; i < s_entries.Count; i++)
        {
            var e = s_entries[i];
            if (!e.Deleted && e.Callback == callback) return e;
        }
        return null;
    }

    internal static void Reset()
    {
        s_entries.Clear();
        s_free.Clear();
    }

    private sealed class Entry
    {
        public ToolkitTimerCallback? Callback;
        public object? Param;
        public float Interval;
        public float Elapsed;
        public int Repeat;
        public bool Deleted;
    }
}
