/*
 * Supplies the network layer with connection limits, handshake messages and result checks, and
 * passes its callbacks on as events. Host and port are fixed at construction, while the
 * credentials and the heartbeat interval can change later. The message properties build a new
 * object on each read from the current values, so a changed token or account shows in the next
 * message read. Callbacks raise their events synchronously on the caller's thread, and do nothing
 * when nobody has subscribed.
 */
using QZEngine.Runtime.Net;
using QZGame.Net.Protocol;

namespace QZGame.Net;

/// <summary>
/// The sample game's session settings over the sample protocol: a token and an account, fresh messages for
/// every handshake step and heartbeat, success as result code 0, and re-sends of game requests only (never of
/// handshake messages or heartbeats). The callbacks are forwarded to the events, which the game hooks.
/// </summary>
public sealed class SampleNetworkSetting : INetworkSetting
{
    /// <summary>
    /// Holds full type names, namespace included, compared by exact case; a short name such as
    /// "LoginRequest" would not match and would count as resendable.
    /// </summary>
    private static readonly HashSet<string?> s_notResent = new(StringComparer.Ordinal)
    {
        typeof(AuthRequest).FullName, typeof(LoginRequest).FullName, typeof(ReconnectRequest).FullName, typeof(HeartBeatRequest).FullName,
    };

    public SampleNetworkSetting(string serverHost, int serverPort)
    {
        ServerHost = serverHost;
        ServerPort = serverPort;
    }

    /// <summary>
    /// An initialiser that assigns this property replaces the whole dictionary, so it must list
    /// each state that needs a limit, not just the changed ones.
    /// </summary>
    public IDictionary<NetStateValue, float> TimeOut { get; init; } = new Dictionary<NetStateValue, float>
    {
        [NetStateValue.Connecting] = 5,
        [NetStateValue.Connected] = 5,
        [NetStateValue.Authed] = 5,
    };

    public int ShowLoadingTimeOut { get; init; } = 1;

    public int HeartBeatInterval { get; set; } = 5;

    public int MaxAutoReconnectTimes { get; init; } = 2;

    public int MaxReconnectTimes { get; init; } = 4;

    public int DefaultRequestTimeOut { get; init; } = 10;

    public int MaxOverTimeRequestCount { get; init; } = 3;

    public int ServerPort { get; }

    public string ServerHost { get; }

    public INetMessageSerializer MessageSerializer { get; init; } = new SampleNetMessageSerializer();

    public INetMonitor? Monitor { get; init; }

    public IPackage? Package { get; init; }

    public int NotifyRequestId { get; init; }

    /// <summary>The session token sent with every authentication.</summary>
    public string Token { get; set; } = "sample-token";

    public string Account { get; set; } = "sample-account";

    public string Password { get; set; } = "sample-password";

    public NetMessage AuthSessionMessage => new AuthRequest { Token = Token };

    public NetMessage LoginMessage => new LoginRequest { Account = Account, Password = Password };

    /// <summary>
    /// The time is taken when the property is read, so a kept message would carry an old clock
    /// value.
    /// </summary>
    public NetMessage HeatBeatMessage => new HeartBeatRequest { ClientTime = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() };

    public event Action<Action, RetryType>? RetryConfirmed;

    public event Action<ReLoginReason>? ReLoginNeeded;

    public event Action<NetMessage>? Pushed;

    public event Action<bool>? LoadingVisibilityChanged;

    public event Action<NetStateValue, bool>? StateChanged;

    public event Action<NetMessage>? LoggedIn;

    public NetMessage ReconnectMessage(int packetId) => new ReconnectRequest { Session = Token, LastPacketId = packetId };

    /// <summary>
    /// Only the listed responses are checked by code: a LoginResponse with code 3 gives false,
    /// while a message of another type, or null, falls to the last arm and gives true.
    /// </summary>
    public bool IsNetMessageSuccess(NetMessage message) => message switch
    {
        AuthResponse m => m.Code == 0,
        LoginResponse m => m.Code == 0,
        ReconnectResponse m => m.Code == 0,
        HeartBeatResponse m => m.Code == 0,
        EchoResponse m => m.Code == 0,
        _ => true,
    };

    /// <summary>
    /// A null name is not in the set, so it gives true.
    /// </summary>
    public bool ResendWhenFlush(string? messageName) => !s_notResent.Contains(messageName);

    public void RetryConfirm(Action retry, RetryType type) => RetryConfirmed?.Invoke(retry, type);

    public void ErrorNeedReLogin(ReLoginReason reason) => ReLoginNeeded?.Invoke(reason);

    public void OnServerPush(NetMessage message) => Pushed?.Invoke(message);

    public void SetLoadingVisible(bool visible) => LoadingVisibilityChanged?.Invoke(visible);

    public void OnStateChanged(NetStateValue value, bool isReconnect) => StateChanged?.Invoke(value, isReconnect);

    public void OnLoginRsp(NetMessage message) => LoggedIn?.Invoke(message);
}
