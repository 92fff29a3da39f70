namespace QZEngine.Runtime.UI;

/// <summary>A window opened without arguments; the system never calls it.</summary>
public interface IWindowOpen
{
    void Open();
}
