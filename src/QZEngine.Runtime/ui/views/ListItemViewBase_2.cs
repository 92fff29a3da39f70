namespace QZEngine.Runtime.UI;

/// <summary>
/// The base of a list item's view: its raw component, the item's view model and its index in the list. A derived
/// class that also declares <see cref="IView"/> gets the four abstract operations as its view operations.
/// </summary>
public abstract class ListItemViewBase<TView, TViewModel> : IViewWithComponent<TView> where TView : IRawView where TViewModel : IViewModel
{
    public TViewModel ViewModel { get; set; } = default!;

    public int Index { get; set; }

    public virtual TView RawView { get; set; } = default!;

    public abstract void OnInit();

    public abstract void OnDispose();

    public abstract void OnDisposeToPool();

    /// <summary>Redraws the item from <see cref="ViewModel"/> and <see cref="Index"/>.</summary>
    public abstract void RefreshView();

    /// <summary>Sets <see cref="ViewModel"/>, then <see cref="Index"/>, then redraws.</summary>
    public void RefreshView(TViewModel viewModel, int index)
    {
        ViewModel = viewModel;
        Index = index;
        RefreshView();
    }
}
