namespace QZEngine.Runtime.UI;

/// <summary>
/// The peer a plain view's raw component holds: the toolkit's "_ctor" (the end of building a component from its
/// package) initialises the view, "OnDisposeToPool" and "OnDispose" reach the view's operations of the same names;
/// every other name does nothing. Names compare ordinally, the arguments are ignored and the answer is always none.
/// </summary>
public sealed class RawViewPeerForView<T> : IRawViewPeer where T : IView
{
    private readonly T _view;

    public RawViewPeerForView(T view) => _view = view;

    public IView SourceView => _view;

    public object[]? Call(string path, object[] args)
    {
        switch (path)
        {
            case "OnDisposeToPool":
                _view.OnDisposeToPool();
                break;
            case "OnDispose":
                _view.OnDispose();
                break;
            case "_ctor":
                _view.OnInit();
                break;
        }
        return null;
    }
}
