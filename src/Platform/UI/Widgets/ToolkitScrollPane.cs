using System.Numerics;

namespace Platform.UI;

/// <summary>
/// The scrolling view of a component: the owner's area clips its children, which are moved by the scroll position.
/// When a pane is made it adds <see cref="OnScrollPaneScrolled"/>, as the hook stands at that moment, as a capture
/// listener of its own <see cref="OnScroll"/>; handlers added to the hook later reach only panes made afterwards.
/// Main thread only.
/// </summary>
#pragma warning disable IDE1006 // member names fixed by the contract
public sealed class ToolkitScrollPane
{
    private Vector2 _position;

    internal ToolkitScrollPane(ToolkitComponent owner)
    {
        Owner = owner;
        var hook = OnScrollPaneScrolled;
        if (hook is not null) OnScroll.AddCapture(hook);
    }

    /// <summary>The process-wide scroll hook; the frame-rate throttle of the scene scripts adds a handler to it.</summary>
    public static EventCallback? OnScrollPaneScrolled { get; set; }

    public ToolkitComponent Owner { get; }

    /// <summary>Raised on every change of the scroll position.</summary>
    public ToolkitEvent OnScroll { get; } = new();

    /// <summary>The size of the children's area.</summary>
    public Vector2 ContentSize
    {
        get
        {
            var size = Vector2.Zero;
            for (var i = 0; i < Owner.NumChildren; i++)
            {
                var c = Owner.GetChildAt(i);
                size = Vector2.Max(size, new Vector2(c.X + c.Width * c.ScaleX, c.Y + c.Height * c.ScaleY));
            }
            return size;
        }
    }

    /// <summary>The scroll position in logical pixels, within the content's overhang.</summary>
    public Vector2 Position
    {
        get => _position;
        set
        {
            var max = Vector2.Max(Vector2.Zero, ContentSize - Owner.Size);
            var clamped = Vector2.Clamp(value, Vector2.Zero, max);
            if (clamped == _position) return;
            _position = clamped;
            ToolkitObject.MarkChanged();
            Owner.Raise(OnScroll, this);
        }
    }

    public float PosY
    {
        get => _position.Y;
        set => Position = new Vector2(_position.X, value);
    }

    public float PosX
    {
        get => _position.X;
        set => Position = new Vector2(value, _position.Y);
    }

    internal static void ResetForTests() => OnScrollPaneScrolled = null;
}
#pragma warning restore IDE1006
