using System.Numerics;

namespace QZEngine.Runtime.UI;

/// <summary>A raw window of the UI toolkit: a raw view with a content pane that shows on the toolkit's root.</summary>
public interface IRawWindow : IRawView
{
#pragma warning disable IDE1006 // the contract's own member name
    /// <summary>The window's position in the root's logical pixels.</summary>
    Vector2 xy { get; set; }
#pragma warning restore IDE1006

    /// <summary>Shows the window on the toolkit's root.</summary>
    void Show();

    void Hide();

    /// <summary>Destroys the window and its content.</summary>
    void Dispose();

    /// <summary>Makes <paramref name="contentPane"/> the content pane; none clears it, anything but a toolkit component is an invalid cast.</summary>
    void UpdateContentPane(IRawView? contentPane);

    /// <summary>Sizes the window to the whole screen.</summary>
    void MakeFullScreen();

    /// <summary>True when a direct child of the content pane is a <typeparamref name="T"/> (not searched deeper).</summary>
    bool ContainsChild<T>();
}
