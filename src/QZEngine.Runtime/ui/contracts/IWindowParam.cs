namespace QZEngine.Runtime.UI;

/// <summary>Marks a parameter record of the game code.</summary>
public interface IWindowParam
{
}
