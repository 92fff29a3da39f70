namespace QZEngine.Runtime.Net;

/// <summary>The game code's settings and callbacks of a <see cref="GameNet"/> session.</summary>
public interface INetworkSetting
{
    /// <summary>Per-state time-out in seconds; read once and kept.</summary>
    IDictionary<NetStateValue, float> TimeOut { get; }

    /// <summary>Seconds a request may wait before the loading indicator is shown.</summary>
    int ShowLoadingTimeOut { get; }

    /// <summary>Seconds between heartbeats; read at every heartbeat.</summary>
    int HeartBeatInterval { get; }

    int MaxAutoReconnectTimes { get; }

    int MaxReconnectTimes { get; }

    /// <summary>Seconds.</summary>
    int DefaultRequestTimeOut { get; }

    int MaxOverTimeRequestCount { get; }

    int ServerPort { get; }

    string ServerHost { get; }

    INetMessageSerializer MessageSerializer { get; }

    INetMonitor? Monitor { get; }

    /// <summary>The framing; none selects the default length framing.</summary>
    IPackage? Package { get; }

    int NotifyRequestId { get; }

    /// <summary>Asks the player; calling <paramref name="retry"/> retries.</summary>
    void RetryConfirm(Action retry, RetryType type);

    /// <summary>The session is lost; the game code must log in again (with a new session).</summary>
    void ErrorNeedReLogin(ReLoginReason reason);

    /// <summary>Receives every push.</summary>
    void OnServerPush(NetMessage message);

    void SetLoadingVisible(bool visible);

    /// <summary>A new message for every authentication.</summary>
    NetMessage AuthSessionMessage { get; }

    /// <summary>A new message for every login.</summary>
    NetMessage LoginMessage { get; }

    /// <summary>A new message for every heartbeat.</summary>
    NetMessage HeatBeatMessage { get; }

    /// <summary>The resume message carrying the last accepted packet id.</summary>
    NetMessage ReconnectMessage(int packetId);

    bool IsNetMessageSuccess(NetMessage message);

    /// <summary>Whether a waiting request of that message type is re-sent after a login or resume.</summary>
    bool ResendWhenFlush(string? messageName);

    /// <summary>Called at every state change with whether a login had succeeded before it.</summary>
    void OnStateChanged(NetStateValue value, bool isReconnect);

    void OnLoginRsp(NetMessage message);
}
