namespace QZEngine.Runtime.UI;

/// <summary>A window that handles the back key itself.</summary>
public interface IEscCloseAction
{
    void OnEscCloseAction();
}
