namespace QZEngine.Runtime.UI;

/// <summary>The bridge from a raw component back to its view; the toolkit calls it by name at lifecycle moments.</summary>
public interface IRawViewPeer
{
    /// <summary>Runs the view operation named <paramref name="path"/>; the system's peers ignore <paramref name="args"/> and answer none.</summary>
    object[]? Call(string path, object[] args);

    /// <summary>The view (or window) the peer was made for.</summary>
    IView SourceView { get; }
}
