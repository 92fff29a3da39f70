namespace QZEngine.Runtime.UI;

/// <summary>A view with its raw component.</summary>
public interface IViewWithComponent<T> where T : IRawView
{
    T RawView { get; set; }
}
