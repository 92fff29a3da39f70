using Platform.UI;

namespace QZEngine.Runtime.UI;

/// <summary>
/// The presentation state of one toolkit window: layer (its sorting order), popup flag and animation, full-screen
/// default taken at first read, popups through the UI root. The popup animation, when restarted while it runs, starts
/// again from the alpha and y it remembered at its first start (never from half-faded, half-moved values); the
/// remembered values are dropped when the animation ends. Operations on a property without a toolkit window are
/// programming errors. Main thread only.
/// </summary>
public sealed class WindowProperty : IWindowProperty<ToolkitWindow>
{
    public const string MaskChildName = "_mask";

    private UILayer? _layer;
    private bool _tagFullScreen;
    private bool _isFullScreen;
    private bool? _isPlayPopupAnim;
    private float? _originAlpha;
    private float? _originPosY;

    public WindowProperty(IRawWindow window) => RawWindow = window as ToolkitWindow;

    public string? PkgName { get; set; }

    public string? UIName { get; set; }

    public string? Fullname { get; set; }

    public bool IsBanEsc2Hide { get; set; }

    public bool IsInitiativeShow { get; set; }

    public bool IsInitiativeHide { get; set; }

    public object[]? Args { get; set; }

    public string? URL { get; set; }

    public ToolkitWindow? RawWindow { get; }

    public UILayer Layer
    {
        get => _layer ?? UILayer.NormalLayer;
        set
        {
            _layer = value;
            Window.SortingOrder = (int)value;
        }
    }

    public bool IsPlayPopupAnim
    {
        get => _isPlayPopupAnim ?? Layer == UILayer.TipLayer;
        set
        {
            _isPlayPopupAnim = value;
            if (value) PlayPopupAnimation();
        }
    }

    public bool IsShowing => Window.IsShowing;

    public bool IsFullScreen
    {
        get
        {
            if (!_tagFullScreen)
            {
                _tagFullScreen = true;
                _isFullScreen = Layer is UILayer.MainLayer or UILayer.NormalLayer;
            }
            return _isFullScreen;
        }
        set
        {
            _tagFullScreen = true;
            _isFullScreen = value;
            if (value) Window.MakeFullScreen();
        }
    }

    /// <summary>Shows the window as a popup of the UI root next to <paramref name="target"/>; anything but a toolkit object is an invalid cast.</summary>
    public void ShowPopup(object? target, bool closeUntilUpEvent)
        => ToolkitRoot.Instance.ShowPopup(Window, target is null ? null : (ToolkitObject)target, PopupDirection.Auto, closeUntilUpEvent);

    public void HidePopup() => ToolkitRoot.Instance.HidePopup(Window);

    private ToolkitWindow Window => RawWindow ?? throw new InvalidOperationException("the window property has no toolkit window");

    /// <summary>Fade in over 0.2 s while moving from y + 20 to y - 20 and back to y in two 0.1 s linear moves; the mask shrinks from 1.2 to 1.</summary>
    private void PlayPopupAnimation()
    {
        var window = Window;
        ToolkitTweens.Kill(window);
        if (window.ContentPane?.GetChild(MaskChildName) is not { } mask) return;
        var backMask = (mask as IRawView)?.RawView as IBackMask;
        if (backMask is not null) backMask.BlurTexVisible = false;
        var alpha = _originAlpha ??= window.Alpha;
        var y = _originPosY ??= window.Y;
        mask.ScaleY = 1.2f;
        window.Alpha = 0;
        ToolkitTweens.TweenFade(window, alpha, 0.2f);
        window.Y = y + 20;
        ToolkitTweens.TweenMoveY(window, y - 20, 0.1f).SetEase(EaseType.Linear).OnComplete(() =>
            ToolkitTweens.TweenMoveY(window, y, 0.1f).SetEase(EaseType.Linear).OnComplete(() =>
            {
                mask.ScaleY = 1;
                if (backMask is not null) backMask.BlurTexVisible = true;
                _originAlpha = null;
                _originPosY = null;
            }));
    }
}
