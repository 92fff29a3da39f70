namespace QZGame.Runtime.Booststrap;

/// <summary>
/// Where the sample game finds its servers on the development road: the game server of the local backend on
/// loopback (the App runs it beside the gate and the CDN on the same address).
/// </summary>
public static class SampleServers
{
    /// <summary>The game server's host.</summary>
    public const string GameHost = "127.0.0.1";

    /// <summary>The game server's TCP port.</summary>
    public const int GamePort = 18081;

    /// <summary>The statistics table the sample reports its events to.</summary>
    public const string EventTable = "sample_events";
}
