namespace QZEngine.Runtime.UI;

/// <summary>A window of the game code: its raw window, its property, and the show and hide moments.</summary>
public interface IWindow
{
    IRawWindow RawWindow { get; set; }

    IWindowProperty Property { get; set; }

    void OnShown();

    void OnHide();
}
