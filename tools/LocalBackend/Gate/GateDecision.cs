namespace QZTools.LocalBackend.Gate;

/// <summary>
/// One scripted answer of the gate to "POST /auth/checkupdate": the reply members, or a failure (a status,
/// a raw body, a dropped connection), after an optional delay. Members left null are left out of the reply.
/// </summary>
public sealed record GateDecision
{
    /// <summary>"UpdateType": 0 no update, 1 new app package, 2 soft update, 3 hot update.</summary>
    public int UpdateType { get; init; }

    /// <summary>"target"; null answers the version the client posted.</summary>
    public string? Target { get; init; }

    /// <summary>"preDownload"; left out when null.</summary>
    public string? PreDownload { get; init; }

    /// <summary>"country"; left out when null.</summary>
    public string? Country { get; init; }

    /// <summary>"isWhiteDevice".</summary>
    public bool IsWhiteDevice { get; init; }

    /// <summary>Real time waited before answering.</summary>
    public TimeSpan Delay { get; init; }

    /// <summary>The HTTP status; anything but 200 answers a short text body instead of the reply.</summary>
    public int StatusCode { get; init; } = 200;

    /// <summary>Sent as the body instead of the reply when set (unreadable replies).</summary>
    public string? RawBody { get; init; }

    /// <summary>Drops the connection instead of answering.</summary>
    public bool Drop { get; init; }

    /// <summary>A failed check: status 500.</summary>
    public static GateDecision Failure { get; } = new() { StatusCode = 500 };
}
