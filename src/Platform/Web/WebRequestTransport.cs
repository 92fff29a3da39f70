using System.Net;

namespace Platform.Web;

/// <summary>
/// The process-wide transport behind every <see cref="EngineWebRequest"/>: one shared
/// <see cref="SocketsHttpHandler"/> that keeps the platform's standard certificate validation (chain of trust
/// and host name), and the clock that measures time-outs. The engine's requests go to the handler through a
/// plain invoker (the request carries its own cancellation and time-outs, so the client's own time-out and
/// cancellation sources are not needed); <see cref="Client"/> shares the same handler and connections.
/// </summary>
public static class WebRequestTransport
{
    private static readonly SocketsHttpHandler s_handler = CreateHandler();
    private static readonly HttpMessageInvoker s_invoker = new(s_handler, disposeHandler: false);
    private static readonly HttpClient s_sharedClient = new(s_handler, disposeHandler: false) { Timeout = System.Threading.Timeout.InfiniteTimeSpan };
    private static TimeProvider s_clock = TimeProvider.System;

    /// <summary>A client over the one handler and connection pool every request goes through.</summary>
    public static HttpClient Client => s_sharedClient;

    /// <summary>The invoker of the engine's requests, over the same handler as <see cref="Client"/>.</summary>
    internal static HttpMessageInvoker Invoker => s_invoker;

    /// <summary>Real-time clock of request time-outs and idle time-outs; tests put a scripted one here.</summary>
    public static TimeProvider Clock
    {
        get => Volatile.Read(ref s_clock);
        set => Volatile.Write(ref s_clock, value ?? throw new ArgumentNullException(nameof(value)));
    }

    /// <summary>
    /// Holds the send of every request until <paramref name="ready"/> has completed, however it completes: a server
    /// of this process that is still starting (the App's in-process backend). Only the requests started before then
    /// wait; later ones send at once. A request's time-outs count the wait. Makes no handler: a caller early in the
    /// start pays nothing for the transport it does not use yet.
    /// </summary>
    public static void HoldSendsUntil(Task ready) => SendGate.Hold(ready);

    /// <summary>Puts the process-wide settings back to their start values.</summary>
    public static void ResetForTests()
    {
        Clock = TimeProvider.System;
        HoldSendsUntil(Task.CompletedTask);
    }

    // Bodies are handed over as sent: version lists travel gzip-compressed as their content.
    private static SocketsHttpHandler CreateHandler() => new()
    {
        AutomaticDecompression = DecompressionMethods.None,
        AllowAutoRedirect = true,
        UseCookies = false,
        PooledConnectionLifetime = TimeSpan.FromMinutes(2),
    };
}
