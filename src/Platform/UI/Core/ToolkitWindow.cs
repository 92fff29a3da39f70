using QZEngine.Runtime.UI;

namespace Platform.UI;

/// <summary>
/// A component shown on the root with a content pane. The first show runs the window's initialisation
/// ("_OnInit" on its peer), each show ends with "OnShown" and each hide with "OnHide"; disposing a showing window
/// hides it first. Main thread only.
/// </summary>
#pragma warning disable IDE1006 // member names fixed by the contract
public class ToolkitWindow : ToolkitComponent, IRawWindow
{
    private ToolkitComponent? _contentPane;
    private bool _initialized;

    public ToolkitWindow()
    {
        Opaque = true;
    }

    /// <summary>The content component, or none.</summary>
    public ToolkitComponent? ContentPane
    {
        get => _contentPane;
        set => UpdateContentPane(value);
    }

    /// <summary>True while the window is on the root (shown, or shown as a popup).</summary>
    public bool IsShowing => Parent is ToolkitRoot;

    /// <summary>Makes <paramref name="contentPane"/> the content pane (the window takes its size); none clears it. Anything but a toolkit component is an invalid cast.</summary>
    public void UpdateContentPane(IRawView? contentPane)
    {
        var pane = contentPane is null ? null : (ToolkitComponent)contentPane;
        if (ReferenceEquals(pane, _contentPane)) return;
        if (_contentPane is not null && _contentPane.Parent == this) RemoveChild(_contentPane);
        _contentPane = pane;
        if (pane is null) return;
        AddChild(pane);
        pane.SetPosition(0, 0);
        SetSize(pane.Width, pane.Height);
    }

    public void Show() => ToolkitRoot.Instance.ShowWindow(this);

    public void Hide()
    {
        if (Parent is ToolkitRoot root) root.HideWindow(this);
    }

    /// <summary>Sizes the window (and its content pane) to the root and puts it at 0,0.</summary>
    public void MakeFullScreen()
    {
        var root = ToolkitRoot.Instance;
        SetSize(root.Width, root.Height);
        _contentPane?.SetSize(root.Width, root.Height);
        SetPosition(0, 0);
    }

    /// <summary>True when a direct child of the content pane is a <typeparamref name="T"/>.</summary>
    public bool ContainsChild<T>()
    {
        var pane = _contentPane;
        if (pane is null) return false;
        for (var i = 0; i < pane.NumChildren; i++)
            if (pane.GetChildAt(i) is T) return true;
        return false;
    }

    /// <summary>Runs once, at the first show, before "_OnInit" reaches the peer.</summary>
    protected virtual void OnInit()
    {
    }

    protected virtual void OnShown()
    {
    }

    protected virtual void OnHide()
    {
    }

    internal void HandleShown()
    {
        if (!_initialized)
        {
            _initialized = true;
            OnInit();
            CallPeer("_OnInit");
        }
        OnShown();
        CallPeer("OnShown");
    }

    internal void HandleHidden()
    {
        OnHide();
        CallPeer("OnHide");
    }

    /// <summary>Hides a showing window ("OnHide"), then disposes it ("OnDispose").</summary>
    public override void Dispose()
    {
        if (isDisposed) return;
        if (IsShowing) Hide();
        base.Dispose();
    }
}
#pragma warning restore IDE1006
