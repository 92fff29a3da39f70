namespace QZEngine.Runtime.UI;

/// <summary>A view of the game code bound to a raw component through a peer. Main thread only.</summary>
public interface IView
{
    /// <summary>The view is built and bound.</summary>
    void OnInit();

    /// <summary>Its raw component is being destroyed.</summary>
    void OnDispose();

    /// <summary>Its raw component is being returned to the toolkit's object pool.</summary>
    void OnDisposeToPool();

    /// <summary>Redraws from the current data.</summary>
    void RefreshView();
}
