/*
 * Drives one game session as a state machine fed from two sides: the connection's listeners, and
 * the frame call that pumps the connection and then checks the timers. A connected socket leads to
 * authentication, whose answer leads to a login or a resume, and either success enters the Login
 * state, where heartbeats and request time-outs are active. Failures end in an automatic
 * reconnect, a question to the player, or a demand for a new login. Disconnecting paths change the
 * state first, because the disconnect listener reads it to decide whether to reconnect.
 */
using System.Globalization;
using System.Runtime.InteropServices;
using QZEngine.Runtime.Meta;
using QZEngine.Runtime.Services;

namespace QZEngine.Runtime.Net;

/// <summary>
/// One authenticated game-server session: connect, authenticate, log in or resume with the last packet id, packet
/// checks, heartbeats, state and request time-outs, a bounded reconnection budget and the loading indicator.
/// Made and driven by the game code (<see cref="ConnectServer"/>, then <see cref="Update"/> every frame); main
/// thread only. The traffic logger is opt-in (<see cref="DebugLogger"/>, none by default) and never shows the
/// contents of the authentication, login and resume messages or their responses.
/// </summary>
public sealed class GameNet : IDisposable
{
    private const string SensitiveText = "(contents not logged)";

    private readonly NetState _state;
    private readonly Action<Action, RetryType> _retryConfirm;
    private readonly Action<ReLoginReason> _errorNeedReLogin;
    private readonly Action<bool> _setLoadingVisible;
    private readonly int _defaultRequestTimeOut;
    private readonly float _loadingTimeOut;
    private readonly int _maxRequestCount;
    private readonly INetworkSetting _setting;
    /// <summary>
    /// Keyed by object identity, so two messages with equal contents keep separate callbacks. An
    /// entry goes when its response arrives, its request is dropped, a later handshake step
    /// supersedes it or the session is disposed.
    /// </summary>
    private readonly Dictionary<NetMessage, RequestInfo> _requestInfos = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<Type> _sensitiveTypes = new();
    private readonly Action<int, NetMessage> _handleResponseAction;
    private readonly Func<string?, bool> _resendWhenFlush;
    private readonly Action _authSession;
    private readonly Action _doReConnectSocket;
    private readonly NetHelper _netHelper;
    private readonly ITimeService _timeService;
    /// <summary>
    /// Compared with a strict less-than in whole seconds: a check at second 100 stores 101, so the
    /// next one runs at 102.
    /// </summary>
    private long _nextCheckTimeOutExpireAt;
    private long _nextHeartBeatAt;
    /// <summary>
    /// A reconnect asked for too soon after the previous attempt; a newer request overwrites it,
    /// and an attempt that goes ahead or a ReLogin clears it.
    /// </summary>
    private AutoReConnectReason? _deferredAutoReconnect;
    private NetMessage? _handshakeMessage;
    private IQZLogger? _debugLogger;

    /// <summary>
    /// Reads the limits, address and callbacks once, so replacing them in the setting later does
    /// not reach this session; the heartbeat interval and the messages are read at each use. Opens
    /// no connection.
    /// </summary>
    public GameNet(INetworkSetting setting)
    {
        ArgumentNullException.ThrowIfNull(setting);
        _setting = setting;
        _timeService = QZServices.GetRequired<ITimeService>();
        _netHelper = new NetHelper();
        _netHelper.SetGameNetDataPackage(setting.Package);
        _netHelper.SetGameServerAddress(setting.ServerHost, setting.ServerPort);
        _netHelper.SetGameNetNotifyRequestId(setting.NotifyRequestId);
        _netHelper.SetGameNetMessageSerializer(setting.MessageSerializer);
        if (setting.Monitor is { } monitor) _netHelper.SetGameNetNetMonitor(monitor);
        _defaultRequestTimeOut = setting.DefaultRequestTimeOut;
        _state = new NetState(setting.MaxReconnectTimes, setting.MaxAutoReconnectTimes, setting.TimeOut, setting.OnStateChanged)
        {
            HandshakeTimeOut = _defaultRequestTimeOut,
        };
        _netHelper.SetGameNetConnectedListener(OnConnected);
        _netHelper.SetGameNetDisconnectedListener(OnDisconnected);
        // Error texts are ignored; recovery rests on the disconnect listener and the time-outs.
        _netHelper.SetGameNetErrorListener(static _ => { });
        _netHelper.SetOnServerPush(OnServerPush);
        _netHelper.SetPacketIdValidator(CheckPacketId);
        _netHelper.SetRequestDroppedListener(OnRequestDropped);
        _netHelper.SetSensitiveMessageFilter(IsSensitive);
        _retryConfirm = setting.RetryConfirm;
        _errorNeedReLogin = setting.ErrorNeedReLogin;
        _setLoadingVisible = setting.SetLoadingVisible;
        _loadingTimeOut = setting.ShowLoadingTimeOut;
        _maxRequestCount = setting.MaxOverTimeRequestCount;
        _handleResponseAction = HandleResponse;
        _resendWhenFlush = setting.ResendWhenFlush;
        _authSession = AuthSession;
        _doReConnectSocket = DoReConnectSocket;
    }

    public NetStateValue State => _state.Value;

    /// <summary>The session's state record (counters, packet id, timers).</summary>
    public NetState NetState => _state;

    /// <summary>The facade over the registry and this session's request connection.</summary>
    public NetHelper NetHelper => _netHelper;

    /// <summary>The traffic logger of the session, its connection and its state; none logs no traffic.</summary>
    public IQZLogger? DebugLogger
    {
        get => _debugLogger;
        set
        {
            _debugLogger = value;
            _netHelper.SetDebugLogger(value);
            _state.DebugLogger = value;
        }
    }

    public bool HasPendingRequests => _netHelper.HasPendingRequests;

    /// <summary>Session requests whose success or failure callbacks are still kept.</summary>
    internal int RequestInfoCount => _requestInfos.Count;

    private long Now => _timeService.LocalSeconds;

    public void ConnectServer()
    {
        // One second back, so the next Update already runs a time-out check.
        _nextCheckTimeOutExpireAt = Now - 1;
        // Set before connecting, so that a connected callback arriving during the call is not
        // overwritten with Connecting.
        _state.SetValue(NetStateValue.Connecting);
        _netHelper.ConnectGameServer();
    }

    /// <summary>Authenticates: a login when no login succeeded yet, a resume otherwise; nothing in <see cref="NetStateValue.Login"/>.</summary>
    public void AuthSession()
    {
        // Captured at sending: the answer and the time-out follow the branch chosen here, even if
        // HasLogin changes meanwhile.
        var isLogin = !_state.HasLogin;
        if (_state.IsLogin) return;
        var message = Sensitive(_setting.AuthSessionMessage);
        SendMessage(message,
            _ =>
            {
                // A late answer must not push a session that is already logged in back to Authed.
                if (_state.IsLogin) return;
                _state.SetValue(NetStateValue.Authed);
                if (isLogin) Login();
                else Resume();
            },
            _ => ReLogin(ReLoginReason.SessionAuthFailed),
            _ =>
            {
                if (isLogin)
                {
                    _debugLogger?.Error("NetState: Login Time Out Retry Auth");
                    _retryConfirm(_authSession, RetryType.SessionAuth);
                }
                else
                {
                    ReLogin(ReLoginReason.ReConnectSessionTimeOut);
                }
            });
    }

    /// <summary>Sends a request of the game code; answers its request id. A message still waiting is registered anew, with a warning.</summary>
    public int SendMessage(NetMessage message, Action<NetMessage>? cb, Action<NetMessage>? failedCb, Action<NetMessage>? timeOutCb, float? timeOutDuration = null)
    {
        ArgumentNullException.ThrowIfNull(message);
        _debugLogger?.Info<object>("SendMessage From Client {0}", IsSensitive(message) ? SensitiveText + " " + message.GetType().Name : message);
        // The reference points into the dictionary's storage, so it is written at once, before any
        // call that could add or remove entries. Registering before the send also means that a
        // callback raised during the send finds its entry.
        ref var info = ref CollectionsMarshal.GetValueRefOrAddDefault(_requestInfos, message, out var waiting);
        info = new RequestInfo(cb, failedCb);
        if (waiting)
            QZServices.Get<IQZLogger>(Utils.LoggerKeys.Net)?.Warning("SendMessage: {0} is still waiting; its earlier callbacks are replaced", message.GetType().Name);
        // The time-out callback goes to the connection and is not kept in the request info. Only a
        // null duration selects the default; zero is passed on as it is.
        return _netHelper.SendGameMessage(message, _handleResponseAction, timeOutCb, timeOutDuration ?? _defaultRequestTimeOut);
    }

    public void Update(float delta)
    {
        // While the player or the game code has to decide, the session stands still: no socket
        // events, time-outs or heartbeats are processed here.
        if (_state.IsWaitingConfirm) return;
        _netHelper.Update(delta, delta);
        // Callbacks run by the connection's update may have called ReLogin or ManualReconnect, so
        // the state is tested again.
        if (_state.IsWaitingConfirm) return;
        var now = Now;
        if (_nextCheckTimeOutExpireAt < now) CheckTimeOut(now);
        if (_state.IsLogin && _nextHeartBeatAt < now)
        {
            // An unanswered heartbeat times out like a request (and so reconnects) after twice the interval or
            // the default request time-out, whichever is longer: a silent server is noticed.
            var interval = _setting.HeartBeatInterval;
            // With an interval of 10 and a default time-out of 15 the heartbeat may wait 20
            // seconds; with an interval of 5 it may wait 15. The next one is due once the clock
            // has passed now plus the interval.
            _nextHeartBeatAt = now + interval;
            SendMessage(_setting.HeatBeatMessage, null, null, null, System.Math.Max(_defaultRequestTimeOut, 2f * interval));
        }
    }

    /// <summary>
    /// Reconnects by itself within the budget. Asked again within the second after the previous attempt, it is
    /// deferred to the first time-out check after that second, and carried out then if the connection is lost.
    /// </summary>
    public void AutoReconnect(AutoReConnectReason reason)
    {
        if (_state.IsAutoReconnecting)
        {
            _deferredAutoReconnect = reason;
            return;
        }

        _deferredAutoReconnect = null;
        // The total budget is tested before the automatic one: once it is spent, the session is
        // given up instead of asking the player.
        if (!_state.CanReconnect)
        {
            ReLogin(ReLoginReason.ExceedReConnectTimes);
            return;
        }

        if (!_state.CanAutoReconnect)
        {
            ManualReconnect(ManualReConnectReason.ExceedAutoReConnectTimes);
            return;
        }

        ShowLoading();
        // Moves to Connecting before the disconnect below, so OnDisconnected does not take the
        // session's own disconnect for a lost connection and ask for another reconnect.
        _state.TryReConnect(true);
        _netHelper.DisConnectGameServer();
        _debugLogger?.Error("NetState: Auto Reconnect reason {0}", reason);
        _netHelper.ReConnectGameServer();
    }

    public void ManualReconnect(ManualReConnectReason reason)
    {
        // Keeps a second question from being put to the player while one is open.
        if (_state.IsWaitingConfirm) return;
        if (!_state.CanReconnect)
        {
            ReLogin(ReLoginReason.ExceedReConnectTimes);
            return;
        }

        _debugLogger?.Error("NetState: Manual Reconnect reason {0}", reason);
        // Set before disconnecting, for the same reason as in AutoReconnect; it also halts Update
        // until the retry action runs.
        _state.SetValue(NetStateValue.WaitingConfirm);
        ForceDisconnect();
        _retryConfirm(_doReConnectSocket, RetryType.ManualReConnect);
    }

    /// <summary>
    /// Ends the session's own recovery: the state stays at WaitingConfirm and, unlike
    /// ManualReconnect, no retry action is handed out.
    /// </summary>
    public void ReLogin(ReLoginReason reason)
    {
        _deferredAutoReconnect = null;
        _state.SetValue(NetStateValue.WaitingConfirm);
        _debugLogger?.Error("NetState: ReLogin {0}", reason);
        ForceDisconnect();
        _errorNeedReLogin(reason);
    }

    /// <summary>
    /// Leaves the state alone. Called in Connected, Authed or Login, a disconnect reported by the
    /// connection starts an automatic reconnect; the callers here set WaitingConfirm first.
    /// </summary>
    public void ForceDisconnect()
    {
        _debugLogger?.Error("NetState: ForceDisConnect");
        _netHelper.DisConnectGameServer();
        HideLoading();
    }

    public void DoReConnectSocket()
    {
        // Leaves WaitingConfirm first, since ShowLoading does nothing in that state. Counts
        // against the total budget only; the automatic count stays until a login or resume
        // succeeds.
        _state.TryReConnect(false);
        ShowLoading();
        _netHelper.ReConnectGameServer();
    }

    /// <summary>
    /// A response that arrives afterwards finds no entry and calls nothing.
    /// </summary>
    public void Dispose() => _requestInfos.Clear();

    private void Login()
    {
        // Forgets the earlier login and sets the last packet id to 0, so the next packet must
        // carry 0 or 1.
        _state.Reset();
        SendMessage(Sensitive(_setting.LoginMessage),
            response =>
            {
                _state.SetValue(NetStateValue.Login);
                // Runs before OnLoginRsp, so requests that the game code sends from there are not
                // among those re-sent.
                _netHelper.ResentAllPendingRequest(_resendWhenFlush);
                _setting.OnLoginRsp(response);
                HideLoading();
            },
            _ => ReLogin(ReLoginReason.LoginFailed),
            _ => ReLogin(ReLoginReason.LoginTimeOut));
    }

    private void Resume()
    {
        // The packet id survived the reconnect because ids are stored only in Authed and Login.
        // With 41 as the last id, the resume carries 41 and the next packet must be 41 or 42.
        SendMessage(Sensitive(_setting.ReconnectMessage(_state.PacketId)),
            _ =>
            {
                _state.SetValue(NetStateValue.Login);
                HideLoading();
                _netHelper.ResentAllPendingRequest(_resendWhenFlush);
            },
            _ => ReLogin(ReLoginReason.ReConnectFailed),
            _ => ReLogin(ReLoginReason.ReConnectTimeOut));
    }

    private void CheckTimeOut(long now)
    {
        _nextCheckTimeOutExpireAt = now + 1;
        if (_deferredAutoReconnect is { } deferred && !_state.IsAutoReconnecting)
        {
            _deferredAutoReconnect = null;
            // A deferred request counts only if the state still claims a connection that the
            // socket no longer has. If a new attempt is under way in Connecting, the state
            // time-out covers it.
            if (_state.IsSuccessConnected && !_netHelper.IsGameNetConnected())
            {
                AutoReconnect(deferred);
                return;
            }
        }

        if (_state.IsTimeOut)
        {
            AutoReconnect(AutoReConnectReason.StateTimeOut);
            return;
        }

        // Request time-outs are judged only after login; before that the state time-out limits
        // each handshake step.
        if (!_state.IsLogin) return;
        var (anyTimedOut, loading, tooMany) = _netHelper.CheckRequestTimeOut(_loadingTimeOut, _maxRequestCount);
        if (anyTimedOut)
        {
            if (tooMany) ReLogin(ReLoginReason.ExceedWaitingRequestCount);
            else AutoReconnect(AutoReConnectReason.RequestTimeOut);
        }
        else if (loading)
        {
            ShowLoading();
        }
    }

    private void HandleResponse(int packetId, NetMessage response)
    {
        // During the handshake the indicator stays up; the login and resume callbacks hide it.
        if (_state.IsLogin) HideLoading();
        var request = response.NetRequest ?? throw new InvalidOperationException(string.Format(CultureInfo.InvariantCulture, "响应{0}没有附带请求信息", response));
        // Removed before the callback runs, so a callback may send the same message object again
        // without losing the new entry. Answers without an entry, such as those of superseded
        // handshake steps, are ignored.
        if (!_requestInfos.Remove(request, out var info)) return;
        if (_setting.IsNetMessageSuccess(response)) info.SuccessCb?.Invoke(response);
        else info.FailCb?.Invoke(response);
    }

    /// <summary>
    /// Returns whether the packet is accepted. With 7 as the last id, 7 and 8 pass and 9 is
    /// refused. In Authed a refusal while resuming also ends the session; before a first login it
    /// is only refused. In the states before Authed any id passes and none is stored.
    /// </summary>
    private bool CheckPacketId(int packetId, int requestId)
    {
        var valid = _state.IsValidPacketId(packetId);
        if (_state.Value == NetStateValue.Authed && !valid)
        {
            if (_state.HasLogin) ReLogin(ReLoginReason.InvalidPacketId);
            return false;
        }

        if (_state.Value == NetStateValue.Login && !valid) return false;
        _state.MarkPacketSuccess(packetId);
        return true;
    }

    private void OnConnected()
    {
        if (_state.IsWaitingConfirm) return;
        _state.SetValue(NetStateValue.Connected);
        AuthSession();
    }

    private void OnDisconnected(DisconnectReason reason)
    {
        // True from Connected upwards. A connection that fails while still Connecting is only
        // logged and left to the state time-out.
        if (_state.IsSuccessConnected)
        {
            AutoReconnect(AutoReConnectReason.NetWorkDisconnect);
            return;
        }

        _debugLogger?.Info("OnDisconnect: But Is Not Connected {0}", reason);
    }

    private void OnServerPush(int packetId, NetMessage message) => _setting.OnServerPush(message);

    /// <summary>
    /// Neither callback is called; the entry only goes, so it does not pile up.
    /// </summary>
    private void OnRequestDropped(NetMessage message) => _requestInfos.Remove(message);

    private void ShowLoading()
    {
        if (_state.IsLoading || _state.IsWaitingConfirm) return;
        // The one second only limits repeated calls; its expiry does not hide the indicator,
        // HideLoading does.
        _state.SetLoading(1);
        _setLoadingVisible(true);
    }

    private void HideLoading()
    {
        _state.HideLoading();
        _setLoadingVisible(false);
    }

    /// <summary>
    /// Marks a handshake message (authentication, login, resume) as sensitive and as the current step: the
    /// callbacks of the step it supersedes go, since that answer can no longer come on this connection.
    /// </summary>
    private NetMessage Sensitive(NetMessage message)
    {
        // Runs while the argument of SendMessage is evaluated, so the type is already known when
        // that message is logged.
        _sensitiveTypes.Add(message.GetType());
        if (_handshakeMessage is { } previous && !ReferenceEquals(previous, message)) _requestInfos.Remove(previous);
        _handshakeMessage = message;
        return message;
    }

    /// <summary>
    /// Compares the exact runtime type; a derived type does not match.
    /// </summary>
    private bool IsSensitive(NetMessage message) => _sensitiveTypes.Contains(message.GetType());
}
