namespace QZEngine.Runtime.Inputs;

public sealed partial class GestureListener
{
    /// <summary>A touch begins: x, y.</summary>
    public event Action<float, float>? OnTouchStartEvent;

    /// <summary>A touch is held: x, y.</summary>
    public event Action<float, float>? OnTouchDownEvent;

    /// <summary>A touch ends: x, y.</summary>
    public event Action<float, float>? OnTouchUpEvent;

    /// <summary>A simple tap: x, y.</summary>
    public event Action<float, float>? OnSimpleTapEvent;

    /// <summary>A double tap: x, y.</summary>
    public event Action<float, float>? OnDoubleTapEvent;

    /// <summary>A long tap begins: x, y.</summary>
    public event Action<float, float>? OnLongTapStartEvent;

    /// <summary>A long tap goes on: x, y, frame time.</summary>
    public event Action<float, float, float>? OnLongTapEvent;

    /// <summary>A long tap ends.</summary>
    public event Action? OnLongTapEndEvent;

    /// <summary>A one-finger drag begins: x, y.</summary>
    public event Action<float, float>? OnDragStartEvent;

    /// <summary>A one-finger drag moves: x, y.</summary>
    public event Action<float, float>? OnDragEvent;

    /// <summary>A one-finger drag ends: x, y, and dx, dy of the finger's last movement.</summary>
    public event Action<float, float, float, float>? OnDragEndEvent;

    /// <summary>A swipe begins: x, y.</summary>
    public event Action<float, float>? OnSwipeStartEvent;

    /// <summary>A swipe moves: x, y.</summary>
    public event Action<float, float>? OnSwipeEvent;

    /// <summary>A swipe ends: x, y.</summary>
    public event Action<float, float>? OnSwipeEndEvent;

    /// <summary>A pinch: pinch delta, frame time.</summary>
    public event Action<float, float>? OnPinchEvent;

    /// <summary>A pinch inwards: pinch delta, frame time.</summary>
    public event Action<float, float>? OnPinchInEvent;

    /// <summary>A pinch outwards: pinch delta, frame time.</summary>
    public event Action<float, float>? OnPinchOutEvent;

    /// <summary>A pinch ends.</summary>
    public event Action? OnPinchEndEvent;

    /// <summary>A two-finger touch begins.</summary>
    public event Action? OnTouchStart2FingersEvent;

    /// <summary>A two-finger drag ends.</summary>
    public event Action? OnTouchEnd2FingersEvent;

    /// <summary>A two-finger swipe begins.</summary>
    public event Action? OnSwipe2FingersStartEvent;

    /// <summary>A two-finger swipe moves.</summary>
    public event Action? OnSwipe2FingersEvent;

    /// <summary>A two-finger swipe ends.</summary>
    public event Action? OnSwipe2FingersEndEvent;

    /// <summary>A touch is cancelled.</summary>
    public event Action? OnCancelEvent;

    /// <summary>A two-finger touch is cancelled.</summary>
    public event Action? OnCancel2FingersEvent;

    /// <summary>A touch is over a UI element.</summary>
    public event Action? OnOverUIElementEvent;

    /// <summary>A touch ends over a UI element.</summary>
    public event Action? OnUIElementTouchUpEvent;
    /// <summary>Every frame, from the listener's frame update: the engine's scaled frame delta time in seconds.</summary>
    public event Action<float>? OnLateUpdate;
}
