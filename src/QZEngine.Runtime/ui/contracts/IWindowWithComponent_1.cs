namespace QZEngine.Runtime.UI;

/// <summary>A window with its content component.</summary>
public interface IWindowWithComponent<T> where T : IRawView
{
    T RawView { get; set; }
}
