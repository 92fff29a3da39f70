using QZEngine.Runtime.Meta;
using QZEngine.Runtime.Utils;

namespace QZEngine.Runtime.UI;

/// <summary>
/// The window stack of the game code over a UI service; every window and popup is a new <typeparamref name="TWindow"/>.
/// A <see cref="UILayer.NormalLayer"/> window with an opaque background (an <see cref="IOpaqueBackground"/> child
/// of its content pane) hides the <see cref="UILayer.NormalLayer"/> window under it while it is open. The
/// opaque-background events look at the showing windows of every layer, after the stack and the screen have
/// changed. Popups live in their own table by key and never enter the stack. Maps keyed by windows use reference
/// identity. Main thread only; not registered in the container, the game code creates and disposes it.
/// </summary>
public sealed class UIManager<TWindow> : IService, IDisposable, IUIManager where TWindow : class, IRawWindow, new()
{
    private readonly IQZLogger _logger;
    private readonly IUIService _uiService;
    private readonly List<IWindow> _uis = new();
    private readonly Dictionary<IWindow, bool> _opaqueBackgroundUIs = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<string, IWindow> _popups = new(StringComparer.Ordinal);

    public UIManager(IQZLogger logger, IUIService uiService)
    {
        _logger = logger;
        _uiService = uiService;
    }

    public event Action<IWindow>? UiPageOpen;

    public event Action<IWindow>? UiPageClose;

    public event Action? OnOpaqueBgOpen;

    public event Action? OnOpaqueBgClear;

    public event Action? OnEscInput;

    public bool BlockEscClose { get; set; }

    public TView Open<TView, TRawView, TViewModel>(string pkgName, string? uiName)
        where TView : IWindow, IView, IWindowWithComponent<TRawView>, IViewWithModel<TViewModel>, new()
        where TRawView : class, IRawView
        where TViewModel : IViewModel<TView>, new()
    {
        _logger.Info("UIManager.Open {0}, {1}", pkgName, uiName);
        var view = _uiService.CreateWindow<TView, TWindow, TRawView, TViewModel>(pkgName, uiName ?? string.Empty);
        Open(view, pkgName, uiName);
        return view;
    }

    public TView Open<TView, TRawView>(string pkgName, string? uiName)
        where TView : IWindow, IView, IWindowWithComponent<TRawView>, new()
        where TRawView : class, IRawView
    {
        _logger.Info("UIManager.Open {0}, {1}", pkgName, uiName);
        var view = _uiService.CreateWindow<TView, TWindow, TRawView>(pkgName, uiName ?? string.Empty);
        Open(view, pkgName, uiName);
        return view;
    }

    /// <summary>
    /// Registers a built window: its names, layer and popup animation applied, pushed, the window under it hidden when
    /// it covers that one, announced, shown full screen, and only then the opaque-background check, so that the check
    /// sees the new window showing.
    /// </summary>
    private void Open(IWindow view, string pkgName, string? uiName)
    {
        var property = view.Property;
        if (string.IsNullOrEmpty(uiName))
        {
            property.URL = pkgName;
        }
        else
        {
            property.PkgName = pkgName;
            property.UIName = uiName;
        }
        property.Layer = property.Layer;
        property.IsPlayPopupAnim = property.IsPlayPopupAnim;
        property.IsInitiativeShow = true;
        property.IsInitiativeHide = false;
        property.IsFullScreen = true;
        _uis.Add(view);
        var below = FindLastNormalWindow(view, 1);
        if (below is not null)
        {
            below.Property.IsInitiativeHide = false;
            below.Hide();
        }
        UiPageOpen?.Invoke(view);
        view.Show(true);
        CheckOpaqueBackground();
    }

    public void Close<TView>(string pkgName, string? uiName) where TView : IWindow
    {
        _logger.Info("UIManager.Close {0}, {1}", pkgName, uiName);
        var info = FindLastWindow<TView>(pkgName, uiName);
        if (info is null)
        {
            _logger.Error("UIManager.Close<TView> info is null. {0}, {1}", pkgName, uiName);
            return;
        }
        Close(info);
    }

    /// <summary>Closes the upper stack window with that name, else the popup stored under it (which then leaves the popup table); logs an error when there is neither.</summary>
    public void Close(string pkgName, string? uiName)
    {
        _logger.Info("UIManager.Close {0}, {1}", pkgName, uiName);
        var info = FindLastWindow(pkgName, uiName);
        if (info is null)
        {
            _logger.Error("UIManager.Close info is null. {0}, {1}", pkgName, uiName);
            return;
        }
        Close(info);
    }

    public void EscClose()
    {
        for (var i = _uis.Count - 1; i >= 0; i--)
        {
            var window = _uis[i];
            if (window.Property.IsBanEsc2Hide) continue;
            if (window is IEscCloseAction action)
            {
                action.OnEscCloseAction();
                return;
            }
            _logger.Info("UIManager.Close {0}, ", window.Property.URL);
            Close(window);
            return;
        }
    }

    public void OnEscAction() => OnEscInput?.Invoke();

    public IWindow? GetUIInfo(string pkgName, string? uiName) => FindLastWindow(pkgName, uiName);

    public bool IsShowing(string pkgName, string? uiName) => FindLastWindow(pkgName, uiName)?.Property.IsShowing ?? false;

    public bool IsShowing(UILayer layer)
    {
        foreach (var window in _uis)
            if (window.Property.Layer == layer && window.Property.IsShowing) return true;
        return false;
    }

    public bool IsShowingAny(bool includeNoWindow)
    {
        foreach (var window in _uis)
        {
            var layer = window.Property.Layer;
            var counted = layer is UILayer.NormalLayer or UILayer.TipLayer or UILayer.TopLayer || (includeNoWindow && layer == UILayer.NoWindowLayer);
            if (counted && window.Property.IsShowing) return true;
        }
        return false;
    }

    public void CloseAllNormal() => CloseAll(UILayer.NormalLayer);

    public void CloseAllPopup() => CloseAll(UILayer.TipLayer);

    public void CloseAllNormalAndPopup()
    {
        CloseAll(UILayer.TipLayer);
        CloseAll(UILayer.NormalLayer);
    }

    public TView ShowPopup<TView, TRawView>(string pkgName, string uiName, object? target, bool closeUntilUpEvent)
        where TView : IWindow, IView, IWindowWithComponent<TRawView>, new()
        where TRawView : class, IRawView
        => ShowPopupUnder<TView, TRawView>(MergeKey(pkgName, uiName), pkgName, uiName, target, closeUntilUpEvent);

    public TView ShowPopup<TView, TRawView>(string pkgName, string uiName, string customKey, object? target, bool closeUntilUpEvent)
        where TView : IWindow, IView, IWindowWithComponent<TRawView>, new()
        where TRawView : class, IRawView
        => ShowPopupUnder<TView, TRawView>(MergeKey(customKey, null), pkgName, uiName, target, closeUntilUpEvent);

    public TView ShowPopup<TView, TRawView, TViewModel>(string pkgName, string uiName, object? target, bool closeUntilUpEvent)
        where TView : IWindow, IView, IWindowWithComponent<TRawView>, IViewWithModel<TViewModel>, new()
        where TRawView : class, IRawView
        where TViewModel : IViewModel<TView>, new()
        => ShowPopupUnder<TView, TRawView, TViewModel>(MergeKey(pkgName, uiName), pkgName, uiName, target, closeUntilUpEvent);

    public TView ShowPopup<TView, TRawView, TViewModel>(string pkgName, string uiName, string customKey, object? target, bool closeUntilUpEvent)
        where TView : IWindow, IView, IWindowWithComponent<TRawView>, IViewWithModel<TViewModel>, new()
        where TRawView : class, IRawView
        where TViewModel : IViewModel<TView>, new()
        => ShowPopupUnder<TView, TRawView, TViewModel>(MergeKey(customKey, null), pkgName, uiName, target, closeUntilUpEvent);

    private TView ShowPopupUnder<TView, TRawView>(string key, string pkgName, string uiName, object? target, bool closeUntilUpEvent)
        where TView : IWindow, IView, IWindowWithComponent<TRawView>, new()
        where TRawView : class, IRawView
    {
        if (!_popups.TryGetValue(key, out var popup))
        {
            popup = _uiService.CreateWindow<TView, TWindow, TRawView>(pkgName, uiName);
            _popups[key] = popup;
        }
        popup.Property.ShowPopup(target, closeUntilUpEvent);
        return (TView)popup;
    }

    private TView ShowPopupUnder<TView, TRawView, TViewModel>(string key, string pkgName, string uiName, object? target, bool closeUntilUpEvent)
        where TView : IWindow, IView, IWindowWithComponent<TRawView>, IViewWithModel<TViewModel>, new()
        where TRawView : class, IRawView
        where TViewModel : IViewModel<TView>, new()
    {
        if (!_popups.TryGetValue(key, out var popup))
        {
            popup = _uiService.CreateWindow<TView, TWindow, TRawView, TViewModel>(pkgName, uiName);
            _popups[key] = popup;
        }
        popup.Property.ShowPopup(target, closeUntilUpEvent);
        return (TView)popup;
    }

    public void HidePopup(string? pkgName, string? uiName)
    {
        if (string.IsNullOrEmpty(pkgName))
        {
            // A hide reaches game code (OnHide), which may show or close popups: walk a copy.
            foreach (var popup in PopupSnapshot()) popup.Property.HidePopup();
            return;
        }
        if (_popups.TryGetValue(MergeKey(pkgName, uiName), out var found)) found.Property.HidePopup();
    }

    /// <summary>Disposes every stack window from the top down (no events, no re-showing), then hides and disposes every popup.</summary>
    public void Dispose()
    {
        var windows = _uis.ToArray();
        _uis.Clear();
        _opaqueBackgroundUIs.Clear();
        for (var i = windows.Length - 1; i >= 0; i--) WindowActionExtensions.Dispose(windows[i]);
        ClearPopup();
    }

#pragma warning disable IDE1006 // the names the game code calls
    /// <summary>Logs the stack from the bottom up, then the popup keys.</summary>
    public void _Print()
    {
        _logger.Info("UIManager._Print UIs.Count: {0}", _uis.Count);
        foreach (var window in _uis)
        {
            var property = window.Property;
            _logger.Info("UIManager._Print {0}, {1}, {2}", property.PkgName, property.UIName, property.URL);
        }
        _PrintPopup();
    }

    private void _PrintPopup()
    {
        _logger.Info("UIManager._PrintPopup Popups count: {0}", _popups.Count);
        foreach (var key in _popups.Keys) _logger.Info("UIManager._PrintPopup key: {0}", key);
    }
#pragma warning restore IDE1006

    /// <summary>The upper stack window with that name, else the popup stored under it.</summary>
    private IWindow? FindLastWindow(string pkgName, string? uiName)
    {
        for (var i = _uis.Count - 1; i >= 0; i--)
            if (_uis[i].IsSame(pkgName, uiName)) return _uis[i];
        return _popups.TryGetValue(MergeKey(pkgName, uiName), out var popup) ? popup : null;
    }

    private IWindow? FindLastWindow<TView>(string pkgName, string? uiName) where TView : IWindow
    {
        for (var i = _uis.Count - 1; i >= 0; i--)
            if (_uis[i] is TView && _uis[i].IsSame(pkgName, uiName)) return _uis[i];
        return null;
    }

    /// <summary>
    /// None unless <paramref name="info"/> is a normal-layer window with an opaque background (asked afresh);
    /// otherwise the stack's normal-layer window, counted from the top whether it shows or not, at which the count
    /// first exceeds <paramref name="depth"/>.
    /// </summary>
    private IWindow? FindLastNormalWindow(IWindow info, int depth)
    {
        if (!CoversNormalWindows(info)) return null;
        var count = 0;
        for (var i = _uis.Count - 1; i >= 0; i--)
        {
            if (_uis[i].Property.Layer != UILayer.NormalLayer) continue;
            if (++count > depth) return _uis[i];
        }
        return null;
    }

    /// <summary>
    /// The window that closing the stack window at <paramref name="index"/> uncovers: the nearest normal-layer window
    /// below it, when the closing window is a normal-layer one with an opaque background and the nearest normal-layer
    /// window above it (if any) has none. Never the closing window itself, never a window still covered from above.
    /// </summary>
    private IWindow? FindUncoveredWindow(int index)
    {
        if (!CoversNormalWindows(_uis[index])) return null;
        for (var i = index + 1; i < _uis.Count; i++)
        {
            if (_uis[i].Property.Layer != UILayer.NormalLayer) continue;
            if (CoversNormalWindows(_uis[i])) return null;
            break;
        }
        for (var i = index - 1; i >= 0; i--)
            if (_uis[i].Property.Layer == UILayer.NormalLayer) return _uis[i];
        return null;
    }

    private static bool CoversNormalWindows(IWindow window) =>
        window.Property.Layer == UILayer.NormalLayer && window.RawWindow.ContainsChild<IOpaqueBackground>();

    /// <summary>
    /// Raises <see cref="OnOpaqueBgOpen"/> when a showing stack window, from the top down, has an opaque background,
    /// else <see cref="OnOpaqueBgClear"/>. A window's answer is asked the first time a check meets it showing and kept
    /// until it closes.
    /// </summary>
    private void CheckOpaqueBackground()
    {
        for (var i = _uis.Count - 1; i >= 0; i--)
        {
            var window = _uis[i];
            if (window?.Property is not { IsShowing: true }) continue;
            if (!_opaqueBackgroundUIs.TryGetValue(window, out var opaque))
            {
                opaque = window.RawWindow.ContainsChild<IOpaqueBackground>();
                _opaqueBackgroundUIs[window] = opaque;
            }
            if (!opaque) continue;
            OnOpaqueBgOpen?.Invoke();
            return;
        }
        OnOpaqueBgClear?.Invoke();
    }

    /// <summary>
    /// Closes a stack window: the window it uncovers is shown again, it is disposed and removed, then announced and
    /// checked. A popup (reached by name) is hidden, disposed and dropped from the popup table, leaving the stack alone.
    /// </summary>
    private void Close(IWindow info)
    {
        var index = IndexOf(_uis, info);
        if (index < 0)
        {
            ClosePopup(info);
            return;
        }
        var other = FindUncoveredWindow(index);
        if (other is not null)
        {
            other.Property.IsInitiativeShow = false;
            other.Show(true);
        }
        info.Property.IsInitiativeHide = true;
        WindowActionExtensions.Dispose(info);
        // Showing and disposing reach game code, which may have changed the stack meanwhile.
        index = IndexOf(_uis, info);
        if (index < 0) return;
        _uis.RemoveAt(index);
        _opaqueBackgroundUIs.Remove(info);
        UiPageClose?.Invoke(info);
        CheckOpaqueBackground();
    }

    private void ClosePopup(IWindow popup)
    {
        string? key = null;
        foreach (var (k, v) in _popups)
        {
            if (!ReferenceEquals(v, popup)) continue;
            key = k;
            break;
        }
        if (key is null) return;
        _popups.Remove(key);
        popup.Property.IsInitiativeHide = true;
        popup.Property.HidePopup();
        WindowActionExtensions.Dispose(popup);
    }

    /// <summary>Closes every stack window of <paramref name="layer"/>, from the top down, as they stood at the call; one that a listener closed meanwhile is passed over.</summary>
    private void CloseAll(UILayer layer)
    {
        var matching = new List<IWindow>();
        for (var i = _uis.Count - 1; i >= 0; i--)
            if (_uis[i].Property.Layer == layer) matching.Add(_uis[i]);
        foreach (var window in matching)
            if (IndexOf(_uis, window) >= 0) Close(window);
    }

    private void ClearPopup()
    {
        var popups = PopupSnapshot();
        _popups.Clear();
        foreach (var popup in popups)
        {
            popup.Property.HidePopup();
            WindowActionExtensions.Dispose(popup);
        }
    }

    private IWindow[] PopupSnapshot()
    {
        var popups = new IWindow[_popups.Count];
        _popups.Values.CopyTo(popups, 0);
        return popups;
    }

    private static string MergeKey(string? pkgName, string? uiName) => (pkgName ?? string.Empty) + "|" + (uiName ?? string.Empty);

    private static int IndexOf(List<IWindow> windows, IWindow window)
    {
        for (var i = 0; i < windows.Count; i++)
            if (ReferenceEquals(windows[i], window)) return i;
        return -1;
    }
}
