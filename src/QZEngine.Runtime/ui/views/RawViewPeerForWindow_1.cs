namespace QZEngine.Runtime.UI;

/// <summary>
/// The peer a window's raw window holds: "OnShown", "OnInit", "OnHide", "OnDisposeToPool" and "OnDispose" reach the
/// window's operations of the same names; every other name ("_ctor" and the toolkit's "_OnInit" included) does
/// nothing. Names compare ordinally, the arguments are ignored and the answer is always none.
/// </summary>
public sealed class RawViewPeerForWindow<T> : IRawViewPeer where T : IView, IWindow
{
    private readonly T _view;

    public RawViewPeerForWindow(T view) => _view = view;

    public IView SourceView => _view;

    public object[]? Call(string path, object[] args)
    {
        switch (path)
        {
            case "OnShown":
                _view.OnShown();
                break;
            case "OnInit":
                _view.OnInit();
                break;
            case "OnHide":
                _view.OnHide();
                break;
            case "OnDisposeToPool":
                _view.OnDisposeToPool();
                break;
            case "OnDispose":
                _view.OnDispose();
                break;
        }
        return null;
    }
}
