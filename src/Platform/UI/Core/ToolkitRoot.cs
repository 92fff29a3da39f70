using System.Numerics;
using Platform.Engine;

namespace Platform.UI;

/// <summary>
/// The top of the UI tree on the stage. Its logical size is the screen size divided by the content scale factor;
/// <see cref="SetContentScaleFactor"/> takes the factor from a design resolution:
/// <see cref="ScreenMatchMode.MatchWidthOrHeight"/> uses min(screen width / design width, screen height / design height).
/// Children draw and hit-test in ascending sorting order. Windows show here, popups too: a touch outside every
/// popup closes those asked to close on touch-down at once, the others when the touch ends. Main thread only.
/// </summary>
public sealed class ToolkitRoot : ToolkitComponent
{
    private readonly List<ToolkitObject> _popups = new();
    private readonly List<bool> _closeUntilUp = new();
    private int _designWidth;
    private int _designHeight;
    private ScreenMatchMode _matchMode;

    internal ToolkitRoot(ToolkitStage stage)
    {
        Stage = stage;
        Name = "ToolkitRoot";
        ContentScaleFactor = 1;
        UpdateSize();
        Screen.ResolutionChanged += OnResolutionChanged;
    }

    /// <summary>The root of the current stage, making the stage when there is none.</summary>
    public static ToolkitRoot Instance => ToolkitStage.Instance.Root;

    public ToolkitStage Stage { get; }

    internal bool IsOnStage => !Stage.isDisposed && !isDisposed;

    /// <summary>Screen pixels per logical pixel.</summary>
    public float ContentScaleFactor { get; private set; }

    /// <summary>Takes the content scale factor from the design resolution <paramref name="designWidth"/> x <paramref name="designHeight"/>.</summary>
    public void SetContentScaleFactor(int designWidth, int designHeight, ScreenMatchMode matchMode = ScreenMatchMode.MatchWidthOrHeight)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(designWidth);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(designHeight);
        _designWidth = designWidth;
        _designHeight = designHeight;
        _matchMode = matchMode;
        UpdateSize();
    }

    private void OnResolutionChanged(int width, int height) => UpdateSize();

    private void UpdateSize()
    {
        var factor = 1f;
        if (_designWidth > 0)
        {
            var rx = Screen.Width / (float)_designWidth;
            var ry = Screen.Height / (float)_designHeight;
            factor = _matchMode switch
            {
                ScreenMatchMode.MatchWidth => rx,
                ScreenMatchMode.MatchHeight => ry,
                _ => Math.Min(rx, ry),
            };
        }
        if (!(factor > 0)) factor = 1;
        ContentScaleFactor = factor;
        SetSize(Screen.Width / factor, Screen.Height / factor);
    }

    /// <summary>Converts a point in screen pixels (origin bottom-left, as the engine's input reports it) to root pixels.</summary>
    public Vector2 ScreenToRoot(Vector2 screen) => new Vector2(screen.X, Screen.Height - screen.Y) / ContentScaleFactor;

    internal void ShowWindow(ToolkitWindow window)
    {
        if (window.isDisposed) return;
        if (window.Parent == this) SetChildIndex(window, NumChildren);
        else AddChild(window);
        window.HandleShown();
    }

    internal void HideWindow(ToolkitWindow window)
    {
        if (window.Parent != this) return;
        RemovePopupEntry(window);
        RemoveChild(window);
        window.HandleHidden();
    }

    /// <summary>Shows <paramref name="popup"/> next to <paramref name="target"/> (below it, or as <paramref name="direction"/> says), or at the last pointer position without a target.</summary>
    public void ShowPopup(ToolkitObject popup, ToolkitObject? target = null, PopupDirection direction = PopupDirection.Auto, bool closeUntilUpEvent = false)
    {
        ArgumentNullException.ThrowIfNull(popup);
        if (popup.isDisposed) return;
        RemovePopupEntry(popup);
        _popups.Add(popup);
        _closeUntilUp.Add(closeUntilUpEvent);
        Vector2 position;
        if (target is not null && !target.isDisposed)
        {
            var topLeft = target.LocalToRoot(Vector2.Zero);
            var below = topLeft.Y + target.Height;
            var above = topLeft.Y - popup.Height;
            var y = direction switch
            {
                PopupDirection.Up => above,
                PopupDirection.Down => below,
                _ => below + popup.Height > Height && above >= 0 ? above : below,
            };
            position = new Vector2(topLeft.X, y);
        }
        else
        {
            position = Stage.LastPointer;
        }
        position.X = Math.Clamp(position.X, 0, Math.Max(0, Width - popup.Width));
        position.Y = Math.Clamp(position.Y, 0, Math.Max(0, Height - popup.Height));
        popup.xy = position;
        if (popup.Parent == this) SetChildIndex(popup, NumChildren);
        else AddChild(popup);
        if (popup is ToolkitWindow window) window.HandleShown();
    }

    /// <summary>Hides <paramref name="popup"/>, or every popup when none is given.</summary>
    public void HidePopup(ToolkitObject? popup = null)
    {
        if (popup is null)
        {
            for (var i = _popups.Count - 1; i >= 0; i--)
                if (i < _popups.Count) HidePopup(_popups[i]);
            return;
        }
        if (!RemovePopupEntry(popup) || popup.Parent != this) return;
        RemoveChild(popup);
        if (popup is ToolkitWindow window) window.HandleHidden();
    }

    public bool HasAnyPopup => _popups.Count > 0;

    private bool RemovePopupEntry(ToolkitObject popup)
    {
        var index = _popups.IndexOf(popup);
        if (index < 0) return false;
        _popups.RemoveAt(index);
        _closeUntilUp.RemoveAt(index);
        return true;
    }

    /// <summary>Closes the popups a touch on <paramref name="target"/> is outside of: at touch-down those not waiting for touch-up, at touch-up the others.</summary>
    internal void ClosePopupsOutside(ToolkitObject? target, bool touchUp)
    {
        for (var i = _popups.Count - 1; i >= 0; i--)
        {
            if (i >= _popups.Count || _closeUntilUp[i] != touchUp) continue;
            var popup = _popups[i];
            if (IsInside(target, popup)) continue;
            HidePopup(popup);
        }
    }

    private static bool IsInside(ToolkitObject? target, ToolkitObject container)
    {
        for (var o = target; o is not null; o = o.Parent)
            if (ReferenceEquals(o, container)) return true;
        return false;
    }

    protected override void ReallyDispose()
    {
        Screen.ResolutionChanged -= OnResolutionChanged;
        _popups.Clear();
        _closeUntilUp.Clear();
        base.ReallyDispose();
    }
}
