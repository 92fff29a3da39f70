using QZEngine.Runtime.Meta;
using QZEngine.Runtime.Services;
using QZEngine.Runtime.Utils;

namespace QZEngine.Runtime.UI;

/// <summary>
/// Builds views and windows from UI packages through a UI service. A raw view that is not a
/// <c>TRawView</c> is an <see cref="InvalidCastException"/> before any view object exists. Main thread only.
/// </summary>
public static class UIServiceExtensions
{
    /// <summary>A new view bound to a new component <paramref name="resName"/> of <paramref name="pkgName"/>, not initialised; none, with "CreateView failed {pkg} {res}" on the "Default" logger, when the service makes no component.</summary>
    public static TView? CreateView<TView, TRawView>(this IUIService uiService, string pkgName, string resName)
        where TView : IView, IViewWithComponent<TRawView>, new()
        where TRawView : class, IRawView
    {
        if (CreateRaw<TRawView>(uiService, pkgName, resName) is not { } raw) return default;
        var view = new TView();
        ViewExtensions.InitComponent(view, raw);
        return view;
    }

    /// <summary>As <see cref="CreateView{TView, TRawView}(IUIService, string, string)"/>, with a new view model bound before the component.</summary>
    public static TView? CreateView<TView, TRawView, TViewModel>(this IUIService uiService, string pkgName, string resName)
        where TView : IView, IViewWithComponent<TRawView>, IViewWithModel<TViewModel>, new()
        where TRawView : class, IRawView
        where TViewModel : IViewModel<TView>, new()
    {
        if (CreateRaw<TRawView>(uiService, pkgName, resName) is not { } raw) return default;
        var view = new TView();
        ViewExtensions.InitModel(view, new TViewModel());
        ViewExtensions.InitComponent(view, raw);
        return view;
    }

    /// <summary>
    /// A new window over a new raw window whose content pane is a new component <paramref name="resName"/> of
    /// <paramref name="pkgName"/>, with its property and peer, initialised once every binding is made. When the service
    /// makes no component the window has an empty content pane (logged as "CreateWindow empty content {pkg} {res}" on
    /// the "Default" logger).
    /// </summary>
    public static TView CreateWindow<TView, TRawWindow, TRawView>(this IUIService uiService, string pkgName, string resName)
        where TView : IWindow, IView, IWindowWithComponent<TRawView>, new()
        where TRawWindow : IRawWindow, new()
        where TRawView : class, IRawView
    {
        var raw = CreateWindowContent<TRawView>(uiService, pkgName, resName);
        var view = new TView();
        Bind(view, raw, new TRawWindow());
        return view;
    }

    /// <summary>As <see cref="CreateWindow{TView, TRawWindow, TRawView}(IUIService, string, string)"/>, with a new view model bound first.</summary>
    public static TView CreateWindow<TView, TRawWindow, TRawView, TViewModel>(this IUIService uiService, string pkgName, string resName)
        where TView : IWindow, IView, IWindowWithComponent<TRawView>, IViewWithModel<TViewModel>, new()
        where TRawWindow : IRawWindow, new()
        where TRawView : class, IRawView
        where TViewModel : IViewModel<TView>, new()
    {
        var raw = CreateWindowContent<TRawView>(uiService, pkgName, resName);
        var view = new TView();
        ViewExtensions.InitModel(view, new TViewModel());
        Bind(view, raw, new TRawWindow());
        return view;
    }

    private static void Bind<TView, TRawWindow, TRawView>(TView view, TRawView? raw, TRawWindow rawWindow)
        where TView : IWindow, IView, IWindowWithComponent<TRawView>
        where TRawWindow : IRawWindow
        where TRawView : class, IRawView
    {
        WindowExtensions.InitWindow(view, raw, rawWindow);
        WindowExtensions.InitComponent(view, raw);
        view.OnInit();
    }

    private static TRawView? CreateRaw<TRawView>(IUIService uiService, string pkgName, string resName) where TRawView : class, IRawView
    {
        ArgumentNullException.ThrowIfNull(uiService);
        var raw = (TRawView?)uiService.CreateRawView(pkgName, resName);
        if (raw is null) DefaultLogger.Error("CreateView failed {0} {1}", pkgName, resName);
        return raw;
    }

    private static TRawView? CreateWindowContent<TRawView>(IUIService uiService, string pkgName, string resName) where TRawView : class, IRawView
    {
        ArgumentNullException.ThrowIfNull(uiService);
        var raw = (TRawView?)uiService.CreateRawView(pkgName, resName);
        if (raw is null) DefaultLogger.Error("CreateWindow empty content {0} {1}", pkgName, resName);
        return raw;
    }

    private static IQZLogger DefaultLogger => QZServices.GetRequired<IQZLogger>(LoggerKeys.Default);
}
