namespace QZEngine.Runtime.UI;

/// <summary>A view model of the game code.</summary>
public interface IViewModel
{
    void Refresh();
}
