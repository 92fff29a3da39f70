using QZEngine.Runtime.Meta;
using QZEngine.Runtime.Services;

namespace QZEngine.Runtime.Net;

/// <summary>The session state, its reconnect counters and its timers; every time is device seconds. Main thread only.</summary>
public sealed class NetState
{
    private readonly int _maxAutoReconnectTimes;
    private readonly int _maxReconnectTimes;
    private readonly IDictionary<NetStateValue, float>? _timeOuts;
    private readonly Action<NetStateValue, bool>? _onStateChanged;
    private readonly ITimeService _timeService;
    private int _autoReconnectTimes;
    private int _reconnectTimes;
    private double _loadingExpiredAt;
    private long _authReconnectExpireAt;
    private long _statusChangedAt;
    private int _lastPacketId;

    public NetState(int maxReconnectTimes, int maxAutoReconnectTimes, IDictionary<NetStateValue, float>? timeOuts, Action<NetStateValue, bool>? onStateChanged)
    {
        _maxReconnectTimes = maxReconnectTimes;
        _maxAutoReconnectTimes = maxAutoReconnectTimes;
        _timeOuts = timeOuts;
        _onStateChanged = onStateChanged;
        _timeService = QZServices.GetRequired<ITimeService>();
    }

    public NetStateValue Value { get; private set; } = NetStateValue.Disconnected;

    /// <summary>Second of the last frame accepted by the packet check.</summary>
    public long LastResponseAt { get; private set; }

    /// <summary>A login has succeeded and has not been reset.</summary>
    public bool HasLogin { get; private set; }

    public IQZLogger? DebugLogger { get; set; }

    /// <summary>
    /// Seconds the connecting and handshake states (<see cref="NetStateValue.Connecting"/>, <see cref="NetStateValue.Connected"/>,
    /// <see cref="NetStateValue.Authed"/>) may last when the time-out map names none for them; 0 for never. Without
    /// it a refused port or a silent handshake would leave the session waiting for ever.
    /// </summary>
    public float HandshakeTimeOut { get; set; }

    public bool IsWaitingConfirm => Value == NetStateValue.WaitingConfirm;

    public bool IsLogin => Value == NetStateValue.Login;

    public bool IsNotConnected => Value < NetStateValue.Connected;

    public bool IsAuthed => Value == NetStateValue.Authed;

    public bool IsAuthedOrLogin => Value > NetStateValue.Connected;

    public bool IsSuccessConnected => Value > NetStateValue.Connecting;

    public bool CanDropRequest => Value <= NetStateValue.Connecting && !HasLogin;

    public bool IsLoading => _loadingExpiredAt > Now;

    public bool IsAutoReconnecting => Now < _authReconnectExpireAt;

    public bool CanReconnect => _maxReconnectTimes >= _reconnectTimes;

    public bool CanAutoReconnect => _maxAutoReconnectTimes >= _autoReconnectTimes;

    public bool IsTimeOut
    {
        get
        {
            float timeOut;
            if (_timeOuts is not null && _timeOuts.TryGetValue(Value, out var listed)) timeOut = listed;
            else if (HandshakeTimeOut > 0 && Value is NetStateValue.Connecting or NetStateValue.Connected or NetStateValue.Authed) timeOut = HandshakeTimeOut;
            else return false;
            return timeOut < Now - _statusChangedAt;
        }
    }

    public int PacketId => _lastPacketId;

    /// <summary>Automatic reconnects since the last login.</summary>
    public int AutoReconnectTimes => _autoReconnectTimes;

    /// <summary>Reconnects of any kind since the last login.</summary>
    public int ReconnectTimes => _reconnectTimes;

    private long Now => _timeService.LocalSeconds;

    public void SetValue(NetStateValue value)
    {
        _statusChangedAt = Now;
        Value = value;
        _onStateChanged?.Invoke(value, HasLogin);
        DebugLogger?.Info("NetState: {0}", value);
        if (value != NetStateValue.Login) return;
        _loadingExpiredAt = 0;
        HasLogin = true;
        _autoReconnectTimes = 0;
        _reconnectTimes = 0;
    }

    /// <summary>Equal to the last accepted packet id or one more.</summary>
    public bool IsValidPacketId(int packetId) => packetId == _lastPacketId || packetId == _lastPacketId + 1;

    public void MarkPacketSuccess(int packetId)
    {
        if (Value is NetStateValue.Authed or NetStateValue.Login) _lastPacketId = packetId;
        LastResponseAt = Now;
    }

    public void Reset()
    {
        HasLogin = false;
        _lastPacketId = 0;
    }

    /// <summary><paramref name="timeOut"/> is less than both the time since the last response and the time since <paramref name="sendAt"/>.</summary>
    public bool IsRequestTimeOut(float timeOut, long sendAt)
    {
        var now = Now;
        return timeOut < System.Math.Min(now - LastResponseAt, now - sendAt);
    }

    public void SetLoading(float duration)
    {
        if (IsLoading || Value == NetStateValue.WaitingConfirm) return;
        _loadingExpiredAt = Now + duration;
    }

    public void HideLoading() => _loadingExpiredAt = 0;

    public void TryReConnect(bool isAuto)
    {
        if (isAuto)
        {
            _authReconnectExpireAt = Now + 1;
            _autoReconnectTimes++;
        }

        _reconnectTimes++;
        SetValue(NetStateValue.Connecting);
    }
}
