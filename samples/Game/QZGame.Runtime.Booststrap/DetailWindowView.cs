using Platform.UI;
using QZEngine.Runtime.UI;

namespace QZGame.Runtime.Booststrap;

/// <summary>The detail window ("DetailWindow"): full screen over an opaque backdrop, so the first window hides while it shows; the back key closes it.</summary>
public sealed class DetailWindowView : IWindow, IView, IWindowWithComponent<ToolkitComponent>
{
    public const string ComponentName = "DetailWindow";

    public IRawWindow RawWindow { get; set; } = null!;

    public IWindowProperty Property { get; set; } = null!;

    public ToolkitComponent RawView { get; set; } = null!;

    public void OnInit()
    {
        if (RawView.GetChild("title") is ToolkitTextField title)
        {
            title.Text = "Details";
            title.Color = SampleFirstWindow.TextColor;
        }
    }

    /// <summary>Each show follows the window manager's full-screen sizing: the content is fitted to the root again.</summary>
    public void OnShown()
    {
        if (RawView is not null) SampleLayout.FitToRoot(RawView);
    }

    public void OnHide()
    {
    }

    public void OnDispose()
    {
    }

    public void OnDisposeToPool()
    {
    }

    public void RefreshView()
    {
    }
}
