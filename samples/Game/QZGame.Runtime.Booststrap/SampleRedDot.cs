using Platform.Rendering;
using Platform.UI;
using QZEngine.Runtime.Services;
using QZEngine.Runtime.Utils.CueNumber;

namespace QZGame.Runtime.Booststrap;

/// <summary>
/// The red dot on the first window's button: a red disc just right of the button's top right corner, shown while the news
/// total is above 0; pressing the button posts the event "button_press" with the total and clears the news. Attached once the first window is open (checked once
/// a frame until then), taken off with it. Main thread only.
/// </summary>
public sealed class SampleRedDot : IGameModule, IDisposable, ICueNumberObserver, ISampleFrameUser
{
    /// <summary>The dot's colour.</summary>
    public static readonly RenderColor DotColor = new(230, 40, 40);

    /// <summary>The dot's diameter in the window's design pixels.</summary>
    public const float Size = 28f;

    private readonly SampleNews _news;
    private readonly SampleFirstWindow _window;
    private readonly EventCallback _clicked;
    private Platform.Engine.GameObject? _hook;
    private ToolkitButton? _button;
    private ToolkitGraph? _dot;
    private bool _watching;

    public SampleRedDot(SampleNews news, SampleEvents events, SampleFirstWindow window)
    {
        _news = news;
        _window = window;
        _clicked = _ =>
        {
            events.Report("button_press", _news.Total.ToString(System.Globalization.CultureInfo.InvariantCulture));
            _news.Clear();
        };
    }

    public GameModulePriority Priority => GameModulePriority.Normal;

    /// <summary>True while the dot shows.</summary>
    public bool Showing => _dot is { Visible: true };

    bool ICueNumberObserver.IsValid => true;

    public void GameAwake()
    {
    }

    public void GameStart()
    {
    }

    public void GameEnter()
    {
        if (_hook) return;
        _hook = new Platform.Engine.GameObject("SampleRedDot");
        Platform.Engine.EngineObject.DontDestroyOnLoad(_hook);
        _hook.AddComponent<SampleFrameHook>().Owner = this;
    }

    public void GameDispose() => Detach();

    public void BeforeGameReStart(bool needRefresh) => Detach();

    public void AfterGameReStart(bool needRefresh)
    {
    }

    public void GameQuit() => Detach();

    public void Dispose() => Detach();

    public void OnCueNumberChanged(string key, int value)
    {
        if (_dot is { } dot) dot.Visible = value > 0;
    }

    void ISampleFrameUser.OnFrame(float deltaSeconds)
    {
        var button = _window.Window?.GetChild("okButton") as ToolkitButton;
        if (ReferenceEquals(button, _button)) return;
        TakeOff();
        if (button is null) return;
        _button = button;
        var dot = new ToolkitGraph { Shape = GraphShape.Ellipse, FillColor = DotColor, Touchable = false };
        dot.SetSize(Size, Size);
        dot.SetPosition(button.X + button.Width + 4f, button.Y - Size * 0.5f);
        _dot = dot;
        button.Parent?.AddChild(dot);
        button.OnClick.Add(_clicked);
        _watching = true;
        _news.Watch(this);
        dot.Visible = _news.Total > 0;
    }

    private void TakeOff()
    {
        if (_watching) _news.Unwatch(this);
        _watching = false;
        _button?.OnClick.Remove(_clicked);
        _button = null;
        var dot = _dot;
        _dot = null;
        if (dot is null) return;
        dot.RemoveFromParent();
        dot.Dispose();
    }

    private void Detach()
    {
        TakeOff();
        var hook = _hook;
        _hook = null;
        if (hook) Platform.Engine.EngineObject.Destroy(hook);
    }
}
