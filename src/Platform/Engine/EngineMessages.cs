namespace Platform.Engine;

/// <summary>
/// Messages to a scene object by name, posted from any thread (the native side, plug-ins) and delivered
/// on the main thread at the start of a later frame to the object's behaviours that implement
/// <see cref="IEngineMessageReceiver"/>. Only the method names of <see cref="AllowedMethods"/> are delivered;
/// a message for another method, or for an object that is not found, is reported on the console and dropped.
/// </summary>
public static class EngineMessages
{
    /// <summary>The native callbacks the Android side may address to a scene object.</summary>
    public static IReadOnlySet<string> AllowedMethods { get; } =
        new HashSet<string>(StringComparer.Ordinal) { "NimbNativeBack", "OnNotificationAction", "OnNimbNativeEventAction" };

    private readonly record struct Message(string ObjectName, string MethodName, string? Text);

    private static readonly object s_gate = new();
    private static List<Message> s_pending = new();
    private static List<Message> s_delivering = new();

    /// <summary>Posts a message; safe from any thread.</summary>
    public static void Post(string objectName, string methodName, string? text)
    {
        ArgumentNullException.ThrowIfNull(objectName);
        ArgumentNullException.ThrowIfNull(methodName);
        lock (s_gate) s_pending.Add(new Message(objectName, methodName, text));
    }

    /// <summary>Number of messages waiting for the next frame.</summary>
    public static int PendingCount
    {
        get { lock (s_gate) return s_pending.Count; }
    }

    /// <summary>Takes the messages posted before this frame began; what the frame's own callbacks post waits for the next frame.</summary>
    internal static void BeginFrame()
    {
        lock (s_gate)
        {
            if (s_pending.Count == 0 || s_delivering.Count != 0) return;
            (s_pending, s_delivering) = (s_delivering, s_pending);
        }
    }

    internal static void Deliver()
    {
        if (s_delivering.Count == 0) return;
        for (var i = 0; i < s_delivering.Count; i++)
        {
            var m = s_delivering[i];
            if (!AllowedMethods.Contains(m.MethodName))
            {
                Debug.LogWarning("Message " + m.MethodName + " dropped: not a method that takes engine messages");
                continue;
            }
            var target = GameObject.Find(m.ObjectName);
            if (target is null)
            {
                Debug.LogWarning("Message " + m.MethodName + " dropped: no active object named '" + m.ObjectName + "'");
                continue;
            }
            if (!target.DeliverEngineMessage(m.MethodName, m.Text))
                Debug.LogWarning("Message " + m.MethodName + " dropped: '" + m.ObjectName + "' has no receiver");
        }
        s_delivering.Clear();
    }

    internal static void Reset()
    {
        lock (s_gate)
        {
            s_pending.Clear();
            s_delivering.Clear();
        }
    }
}
