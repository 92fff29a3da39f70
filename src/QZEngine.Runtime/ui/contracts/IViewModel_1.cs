namespace QZEngine.Runtime.UI;

/// <summary>A view model with the view it feeds.</summary>
public interface IViewModel<T> : IViewModel where T : IView
{
    T View { get; set; }
}
