using QZEngine.Runtime.Services;

namespace QZEngine.Runtime.UI;

/// <summary>Binds a window object to its raw window, its content component and its property. Main thread only.</summary>
internal static class WindowExtensions
{
    /// <summary>
    /// Puts <paramref name="fView"/> (none leaves the pane empty) into <paramref name="rawWindow"/>, makes the raw window
    /// the window's, and gives the window a property made by the UI service the container holds (not necessarily the
    /// service that created the content); fails as <see cref="QZServices.GetRequired{T}()"/> does without a container.
    /// </summary>
    public static void InitWindow<TView, TRawWindow, TRawView>(TView view, TRawView? fView, TRawWindow rawWindow)
        where TView : IView, IWindow, IWindowWithComponent<TRawView>
        where TRawWindow : IRawWindow
        where TRawView : IRawView
    {
        rawWindow.UpdateContentPane(fView);
        view.RawWindow = rawWindow;
        view.Property = QZServices.GetRequired<IUIService>().CreateProperty(rawWindow);
    }

    /// <summary>Makes <paramref name="fView"/> the window's content component; the peer goes on the raw window, the content component gets none.</summary>
    public static void InitComponent<TView, TFView>(TView view, TFView? fView)
        where TView : IView, IWindowWithComponent<TFView>, IWindow
        where TFView : IRawView
    {
        view.RawView = fView!;
        view.RawWindow.SetPeer(new RawViewPeerForWindow<TView>(view));
    }
}
