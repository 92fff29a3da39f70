namespace QZTools.LocalBackend.GameServer;

/// <summary>One client session, found again by its authentication token after a reconnect; it numbers the frames sent in it.</summary>
internal sealed class GameSession
{
    private int _packetId;

    public GameSession(string token)
    {
        Token = token;
    }

    public string Token { get; }

    /// <summary>True from a successful login or resume on.</summary>
    public bool LoggedIn { get; set; }

    /// <summary>The packet id of the last frame sent in the session.</summary>
    public int LastPacketId => Volatile.Read(ref _packetId);

    public int NextPacketId() => Interlocked.Increment(ref _packetId);

    /// <summary>Starts the numbering again so that the next frame carries <paramref name="last"/> + 1.</summary>
    public void Restart(int last) => Volatile.Write(ref _packetId, last);
}
