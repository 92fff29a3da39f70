namespace QZEngine.Runtime.UI;

/// <summary>A raw component of the UI toolkit as the view layer sees it.</summary>
public interface IRawView
{
    /// <summary>Stores the peer that connects this component to its view; a later call replaces it.</summary>
    void SetPeer(IRawViewPeer peer);

    /// <summary>The stored peer's <see cref="IRawViewPeer.SourceView"/>, or none without a peer.</summary>
    IView? RawView { get; }
}
