using QZEngine.Runtime.Net;

namespace QZGame.Runtime.Booststrap;

/// <summary>
/// Where the sample game finds its servers on the development road: the game server of the local backend on
/// loopback, on the port after the stage's gate port (18081 beside the default 18080; the App runs it there).
/// </summary>
public static class SampleServers
{
    /// <summary>The game server's host.</summary>
    public const string GameHost = "127.0.0.1";

    /// <summary>The game server's port when the stage's gate has no port of its own to go by.</summary>
    public const int DefaultGamePort = 18081;

    /// <summary>The statistics table the sample reports its events to.</summary>
    public const string EventTable = "sample_events";

    /// <summary>The game server's TCP port: the gate's port plus one, or <see cref="DefaultGamePort"/>.</summary>
    public static int GamePort() =>
        Uri.TryCreate(GateConfig.GateUrl(), UriKind.Absolute, out var gate) && gate.Port is > 0 and < 65535 ? gate.Port + 1 : DefaultGamePort;
}
