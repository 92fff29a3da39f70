using Microsoft.Extensions.DependencyInjection;
using Platform.Engine;
using QZEngine.Runtime.Net;
using QZEngine.Runtime.Meta;
using QZEngine.Runtime.Services;
using QZEngine.Runtime.Utils;
using QZGame.Net;
using QZGame.Net.Protocol;

namespace QZGame.Runtime.Booststrap;

/// <summary>
/// The game's session with the game server: connects when the game is entered (the session authenticates and
/// logs in by itself), then sends one echo request; every push raises the "push" news. Heartbeats keep it up
/// while the game runs; a time-out's retry question is answered yes at once. Closed before a restart and when
/// the game is disposed. Main thread only; the session is driven once a frame.
/// </summary>
public sealed class SampleOnline : IGameModule, IDisposable, ISampleFrameUser
{
    /// <summary>The text of the echo request sent after the login.</summary>
    public const string EchoText = "hello from the sample";

    private readonly SampleNews _news;
    private readonly SampleEvents _events;
    private readonly IQZLogger _log;
    private readonly Action<NetMessage> _echoed;
    private GameObject? _hook;
    private GameNet? _session;
    private SampleNetworkSetting? _setting;

    public SampleOnline(SampleNews news, SampleEvents events, [FromKeyedServices(LoggerKeys.Net)] IQZLogger log)
    {
        _news = news;
        _events = events;
        _log = log;
        _echoed = OnEchoed;
    }

    public GameModulePriority Priority => GameModulePriority.Normal;

    /// <summary>The session's state, or <see cref="NetStateValue.Disconnected"/> when there is none.</summary>
    public NetStateValue State => _session?.State ?? NetStateValue.Disconnected;

    public void GameAwake()
    {
    }

    public void GameStart()
    {
    }

    public void GameEnter() => Open();

    public void GameDispose() => Close();

    public void BeforeGameReStart(bool needRefresh) => Close();

    public void AfterGameReStart(bool needRefresh)
    {
    }

    public void GameQuit() => Close();

    public void Dispose() => Close();

    void ISampleFrameUser.OnFrame(float deltaSeconds) => _session?.Update(deltaSeconds);

    private void Open()
    {
        if (_session is not null) return;
        var port = SampleServers.GamePort();
        var setting = new SampleNetworkSetting(SampleServers.GameHost, port);
        setting.LoggedIn += OnLoggedIn;
        setting.Pushed += OnPushed;
        setting.RetryConfirmed += OnRetry;
        setting.ReLoginNeeded += OnReLoginNeeded;
        _setting = setting;
        _session = new GameNet(setting);
        _hook = new GameObject("SampleOnline");
        EngineObject.DontDestroyOnLoad(_hook);
        _hook.AddComponent<SampleFrameHook>().Owner = this;
        _log.Info("SampleOnline: connecting to {0}:{1}", SampleServers.GameHost, port);
        _session.ConnectServer();
    }

    private void OnLoggedIn(NetMessage message)
    {
        var player = message is LoginResponse login ? login.PlayerId : 0L;
        _log.Info("SampleOnline: logged in as player {0}", player);
        _events.Report("game_login", player.ToString(System.Globalization.CultureInfo.InvariantCulture));
        _session?.SendMessage(new EchoRequest { Text = EchoText }, _echoed, null, null);
    }

    private void OnEchoed(NetMessage message)
    {
        if (message is EchoResponse echo) _log.Info("SampleOnline: echo answered \"{0}\"", echo.Text);
    }

    private void OnPushed(NetMessage message)
    {
        if (message is not PushNotice push) return;
        _log.Info("SampleOnline: push {0} \"{1}\"", push.Seq, push.Text);
        _news.Add(SampleNews.PushKey);
    }

    private void OnRetry(Action retry, RetryType type)
    {
        _log.Warning("SampleOnline: {0} timed out; retrying", type.ToString());
        retry();
    }

    private void OnReLoginNeeded(ReLoginReason reason) => _log.Warning("SampleOnline: the server asks for a new login ({0})", reason.ToString());

    private void Close()
    {
        var session = _session;
        if (session is null) return;
        _session = null;
        if (_setting is { } setting)
        {
            setting.LoggedIn -= OnLoggedIn;
            setting.Pushed -= OnPushed;
            setting.RetryConfirmed -= OnRetry;
            setting.ReLoginNeeded -= OnReLoginNeeded;
            _setting = null;
        }
        session.ForceDisconnect();
        session.Dispose();
        var hook = _hook;
        _hook = null;
        if (hook) EngineObject.Destroy(hook);
    }
}
