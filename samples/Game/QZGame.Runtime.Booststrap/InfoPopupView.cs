/*
 * Sets a popup's label text and passes the window to the layout helper once, at initialisation;
 * the other lifecycle callbacks are empty, so showing or refreshing it changes nothing here.
 */
using Platform.UI;
using QZEngine.Runtime.UI;

namespace QZGame.Runtime.Booststrap;

/// <summary>The info popup ("InfoPopup"), shown beside the info button and closed by a touch outside it.</summary>
public sealed class InfoPopupView : IWindow, IView, IWindowWithComponent<ToolkitComponent>
{
    public const string ComponentName = "InfoPopup";

    public IRawWindow RawWindow { get; set; } = null!;

    public IWindowProperty Property { get; set; } = null!;

    public ToolkitComponent RawView { get; set; } = null!;

    public void OnInit()
    {
        // The property starts as null despite its non-nullable type, so it is checked before use.
        if (RawView is null) return;
        if (RawView.GetChild("label") is ToolkitTextField label) label.Text = "More places open after an update.";
        if (RawWindow is ToolkitWindow window) SampleLayout.FitPopup(window, RawView);
    }

    public void OnShown()
    {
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
