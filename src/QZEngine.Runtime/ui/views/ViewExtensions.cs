using QZEngine.Runtime.Meta;
using QZEngine.Runtime.Services;
using QZEngine.Runtime.Utils;

namespace QZEngine.Runtime.UI;

/// <summary>Binds views to raw components and view models. Main thread only.</summary>
public static class ViewExtensions
{
    /// <summary>
    /// The view bound to <paramref name="fView"/>: the existing one when it is a <typeparamref name="TView"/>; none,
    /// with "RawViewExist {0}" on the "Default" logger, when it is of another type (the binding stays); otherwise a
    /// new view, bound and then initialised.
    /// </summary>
    public static TView? GetView<TFView, TView>(this TFView fView)
        where TFView : IRawView
        where TView : class, IView, IViewWithComponent<TFView>, new()
    {
        var existing = fView.RawView;
        if (existing is TView found) return found;
        if (existing is not null)
        {
            QZServices.GetRequired<IQZLogger>(LoggerKeys.Default).Error("RawViewExist {0}", fView);
            return null;
        }
        var view = new TView();
        InitComponent(view, fView);
        view.OnInit();
        return view;
    }

    /// <summary>Makes <paramref name="fView"/> the view's raw component and gives the component a peer pointing at the view.</summary>
    public static void InitComponent<TView, TFView>(this TView view, TFView fView)
        where TView : IView, IViewWithComponent<TFView>
        where TFView : IRawView
    {
        view.RawView = fView;
        fView.SetPeer(new RawViewPeerForView<TView>(view));
    }

    /// <summary>Points the model at the view, then the view at the model.</summary>
    public static void InitModel<TView, TViewModel>(this TView view, TViewModel viewModel)
        where TView : IView, IViewWithModel<TViewModel>
        where TViewModel : IViewModel<TView>, new()
    {
        viewModel.View = view;
        view.ViewModel = viewModel;
    }
}
