namespace QZEngine.Runtime.UI;

/// <summary>A view with its view model.</summary>
public interface IViewWithModel<T> where T : IViewModel
{
    T ViewModel { get; set; }
}
