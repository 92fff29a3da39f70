namespace QZEngine.Runtime.UI;

/// <summary>Anything of the toolkit that game code may test for disposal: objects, controllers, transitions.</summary>
public interface IUIDisposed
{
#pragma warning disable IDE1006 // the contract's own member name
    bool isDisposed { get; }
#pragma warning restore IDE1006
}
