namespace Platform.Web;

/// <summary>
/// What every request waits for before its send (<see cref="WebRequestTransport.HoldSendsUntil"/>): a completed
/// task while nothing is held. Kept apart from the transport's handler and client so that setting it early in the
/// start does not make them. Any thread.
/// </summary>
internal static class SendGate
{
    private static Task s_ready = Task.CompletedTask;

    /// <summary>The task the sends wait for.</summary>
    public static Task Ready => Volatile.Read(ref s_ready);

    /// <summary>Holds the sends until <paramref name="ready"/> completes.</summary>
    public static void Hold(Task ready) => Volatile.Write(ref s_ready, ready ?? throw new ArgumentNullException(nameof(ready)));
}
