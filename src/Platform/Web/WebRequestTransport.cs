using System.Net;

namespace Platform.Web;

/// <summary>
/// The process-wide transport behind every <see cref="EngineWebRequest"/>: one shared
/// <see cref="HttpClient"/> over a <see cref="SocketsHttpHandler"/> that keeps the platform's standard
/// certificate validation (chain of trust and host name), and the clock that measures time-outs.
/// </summary>
public static class WebRequestTransport
{
    private static readonly HttpClient s_sharedClient = CreateClient();
    private static TimeProvider s_clock = TimeProvider.System;

    /// <summary>The one client every request goes through.</summary>
    public static HttpClient Client => s_sharedClient;

    /// <summary>Real-time clock of request time-outs and idle time-outs; tests put a scripted one here.</summary>
    public static TimeProvider Clock
    {
        get => Volatile.Read(ref s_clock);
        set => Volatile.Write(ref s_clock, value ?? throw new ArgumentNullException(nameof(value)));
    }

    /// <summary>Puts the process-wide settings back to their start values.</summary>
    public static void ResetForTests() => Clock = TimeProvider.System;

    private static HttpClient CreateClient()
    {
        // Bodies are handed over as sent: version lists travel gzip-compressed as their content.
        var handler = new SocketsHttpHandler
        {
            AutomaticDecompression = DecompressionMethods.None,
            AllowAutoRedirect = true,
            UseCookies = false,
            PooledConnectionLifetime = TimeSpan.FromMinutes(2),
        };
        return new HttpClient(handler, disposeHandler: true) { Timeout = System.Threading.Timeout.InfiniteTimeSpan };
    }
}
