namespace QZEngine.Runtime.UI;

/// <summary>The game code's view of a window's "_mask" child: shows or hides its blurred background texture.</summary>
public interface IBackMask
{
    bool BlurTexVisible { get; set; }
}
