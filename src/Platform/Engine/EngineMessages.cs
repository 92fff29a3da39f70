namespace Platform.Engine;

/// <summary>
/// Messages to a scene object by name, posted from any thread (the native side, plug-ins) and delivered
/// on the main thread at the start of a later frame through <see cref="GameObject.SendMessage(string, object?, SendMessageOptions)"/>
/// with the text as the argument. A message for an object that is not found is reported and dropped.
/// </summary>
public static class EngineMessages
{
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

    internal static void Deliver()
    {
        lock (s_gate)
        {
            if (s_pending.Count == 0) return;
            (s_pending, s_delivering) = (s_delivering, s_pending);
        }
        for (var i = 0; i < s_delivering.Count; i++)
        {
            var m = s_delivering[i];
            var target = GameObject.Find(m.ObjectName);
            if (target is null)
            {
                Debug.LogWarning("Message " + m.MethodName + " dropped: no active object named '" + m.ObjectName + "'");
                continue;
            }
            target.SendMessage(m.MethodName, m.Text, SendMessageOptions.RequireReceiver);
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
