namespace QZEngine.Runtime.UI;

/// <summary>
/// The game's window stack: windows opened by package and component name (or by toolkit URL when the component name
/// is empty), shown on top, hiding the <see cref="UILayer.NormalLayer"/> window under an opaque-background one and
/// showing it again when that one closes; popups by key beside the stack. Main thread only; the events are raised
/// synchronously after the stack has changed.
/// </summary>
public interface IUIManager
{
    /// <summary>A window has been pushed.</summary>
    event Action<IWindow>? UiPageOpen;

    /// <summary>A window has been closed.</summary>
    event Action<IWindow>? UiPageClose;

    /// <summary>A check found a showing window with an opaque background.</summary>
    event Action? OnOpaqueBgOpen;

    /// <summary>A check found no showing window with an opaque background.</summary>
    event Action? OnOpaqueBgClear;

    /// <summary>Opens a window with a new view model and shows it on top.</summary>
    TView Open<TView, TRawView, TViewModel>(string pkgName, string? uiName)
        where TView : IWindow, IView, IWindowWithComponent<TRawView>, IViewWithModel<TViewModel>, new()
        where TRawView : class, IRawView
        where TViewModel : IViewModel<TView>, new();

    /// <summary>Opens a window and shows it on top; the same component may be open more than once.</summary>
    TView Open<TView, TRawView>(string pkgName, string? uiName)
        where TView : IWindow, IView, IWindowWithComponent<TRawView>, new()
        where TRawView : class, IRawView;

    /// <summary>Closes the upper stack window of type <typeparamref name="TView"/> with that name; logs an error when there is none.</summary>
    void Close<TView>(string pkgName, string? uiName) where TView : IWindow;

    /// <summary>The back key: the upper stack window that does not ban it handles it (<see cref="IEscCloseAction"/>) or is closed.</summary>
    void EscClose();

    /// <summary>Kept for the game code; the manager never reads it.</summary>
    bool BlockEscClose { get; set; }

    /// <summary>Raised by <see cref="OnEscAction"/>.</summary>
    event Action? OnEscInput;

    /// <summary>Raises <see cref="OnEscInput"/>; closes nothing.</summary>
    void OnEscAction();

    /// <summary>The upper stack window with that name, else the popup stored under it, else none.</summary>
    IWindow? GetUIInfo(string pkgName, string? uiName);

    /// <summary>Whether the window <see cref="GetUIInfo"/> finds is showing; false when none is found.</summary>
    bool IsShowing(string pkgName, string? uiName);

    /// <summary>Whether some stack window of <paramref name="layer"/> is showing.</summary>
    bool IsShowing(UILayer layer);

    /// <summary>Whether some stack window of the normal, tip or top layer (or, when asked, the no-window layer) is showing.</summary>
    bool IsShowingAny(bool includeNoWindow);

    /// <summary>Closes every <see cref="UILayer.NormalLayer"/> stack window.</summary>
    void CloseAllNormal();

    /// <summary>Closes every <see cref="UILayer.TipLayer"/> stack window; the popup table is not touched.</summary>
    void CloseAllPopup();

    /// <summary>Closes the <see cref="UILayer.TipLayer"/> stack windows, then the <see cref="UILayer.NormalLayer"/> ones.</summary>
    void CloseAllNormalAndPopup();

    /// <summary>Shows the popup stored under "<paramref name="pkgName"/>|<paramref name="uiName"/>", built on first use, next to <paramref name="target"/>.</summary>
    TView ShowPopup<TView, TRawView>(string pkgName, string uiName, object? target, bool closeUntilUpEvent)
        where TView : IWindow, IView, IWindowWithComponent<TRawView>, new()
        where TRawView : class, IRawView;

    /// <summary>Shows the popup stored under "<paramref name="customKey"/>|", built from <paramref name="pkgName"/> and <paramref name="uiName"/> on first use.</summary>
    TView ShowPopup<TView, TRawView>(string pkgName, string uiName, string customKey, object? target, bool closeUntilUpEvent)
        where TView : IWindow, IView, IWindowWithComponent<TRawView>, new()
        where TRawView : class, IRawView;

    /// <summary>As <see cref="ShowPopup{TView, TRawView}(string, string, object, bool)"/>, built with a new view model.</summary>
    TView ShowPopup<TView, TRawView, TViewModel>(string pkgName, string uiName, object? target, bool closeUntilUpEvent)
        where TView : IWindow, IView, IWindowWithComponent<TRawView>, IViewWithModel<TViewModel>, new()
        where TRawView : class, IRawView
        where TViewModel : IViewModel<TView>, new();

    /// <summary>As <see cref="ShowPopup{TView, TRawView}(string, string, string, object, bool)"/>, built with a new view model.</summary>
    TView ShowPopup<TView, TRawView, TViewModel>(string pkgName, string uiName, string customKey, object? target, bool closeUntilUpEvent)
        where TView : IWindow, IView, IWindowWithComponent<TRawView>, IViewWithModel<TViewModel>, new()
        where TRawView : class, IRawView
        where TViewModel : IViewModel<TView>, new();

    /// <summary>Hides every popup when <paramref name="pkgName"/> is empty, else the one stored under that name; popups stay in the table.</summary>
    void HidePopup(string? pkgName, string? uiName);
}
