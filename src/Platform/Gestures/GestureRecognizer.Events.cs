namespace Platform.Gestures;

public sealed partial class GestureRecognizer
{
    /// <summary>A touch begins (every finger that does not begin over the UI in UI mode).</summary>
    public static event Action<Gesture>? OnTouchStart;

    /// <summary>A touch is held: every frame after the one it began in, until it ends.</summary>
    public static event Action<Gesture>? OnTouchDown;

    /// <summary>A touch ends (not when it is cancelled).</summary>
    public static event Action<Gesture>? OnTouchUp;

    /// <summary>A tap that is not the second of a double tap.</summary>
    public static event Action<Gesture>? OnSimpleTap;

    /// <summary>A tap ending within <see cref="DoubleTapTime"/> of the previous tap's end and near it.</summary>
    public static event Action<Gesture>? OnDoubleTap;

    /// <summary>A touch held without moving for <see cref="LongTapTime"/>.</summary>
    public static event Action<Gesture>? OnLongTapStart;

    /// <summary>A long tap goes on: every frame after its start while held.</summary>
    public static event Action<Gesture>? OnLongTap;

    /// <summary>A long tap ends: its finger lifts or moves away.</summary>
    public static event Action<Gesture>? OnLongTapEnd;

    /// <summary>A one-finger move that began on a picked object passes the click threshold.</summary>
    public static event Action<Gesture>? OnDragStart;

    /// <summary>A drag moves (frames with movement only).</summary>
    public static event Action<Gesture>? OnDrag;

    /// <summary>A drag's finger lifts; the delta is its last movement.</summary>
    public static event Action<Gesture>? OnDragEnd;

    /// <summary>A one-finger move that began on no picked object passes the click threshold.</summary>
    public static event Action<Gesture>? OnSwipeStart;

    /// <summary>A swipe moves (frames with movement only).</summary>
    public static event Action<Gesture>? OnSwipe;

    /// <summary>A swipe's finger lifts.</summary>
    public static event Action<Gesture>? OnSwipeEnd;

    /// <summary>The distance between two fingers changed in a pinch; DeltaPinch is the change.</summary>
    public static event Action<Gesture>? OnPinch;

    /// <summary>With OnPinch, the fingers came closer.</summary>
    public static event Action<Gesture>? OnPinchIn;

    /// <summary>With OnPinch, the fingers moved apart.</summary>
    public static event Action<Gesture>? OnPinchOut;

    /// <summary>A pinch ends: a finger lifts, or the wheel stops.</summary>
    public static event Action<Gesture>? OnPinchEnd;

    /// <summary>Two fingers (or the right mouse button) begin a two-finger touch.</summary>
    public static event Action<Gesture>? OnTouchStart2Fingers;

    /// <summary>A two-finger touch ends without being cancelled, after its pinch or swipe end.</summary>
    public static event Action<Gesture>? OnDragEnd2Fingers;

    /// <summary>A two-finger touch moves its midpoint most and becomes a two-finger swipe.</summary>
    public static event Action<Gesture>? OnSwipeStart2Fingers;

    /// <summary>A two-finger swipe moves (frames with movement only).</summary>
    public static event Action<Gesture>? OnSwipe2Fingers;

    /// <summary>A two-finger swipe ends.</summary>
    public static event Action<Gesture>? OnSwipeEnd2Fingers;

    /// <summary>A touch is cancelled by the system, or its drag, swipe or long tap is cut off by a second finger.</summary>
    public static event Action<Gesture>? OnCancel;

    /// <summary>A two-finger touch is cancelled: a finger cancelled by the system, or a third finger.</summary>
    public static event Action<Gesture>? OnCancel2Fingers;

    /// <summary>In UI mode, a touch that began over the stage is held (every frame, the first included).</summary>
    public static event Action<Gesture>? OnOverUIElement;

    /// <summary>In UI mode, a touch that began over the stage ends.</summary>
    public static event Action<Gesture>? OnUIElementTouchUp;

    private static void ClearEvents()
    {
        OnTouchStart = null;
        OnTouchDown = null;
        OnTouchUp = null;
        OnSimpleTap = null;
        OnDoubleTap = null;
        OnLongTapStart = null;
        OnLongTap = null;
        OnLongTapEnd = null;
        OnDragStart = null;
        OnDrag = null;
        OnDragEnd = null;
        OnSwipeStart = null;
        OnSwipe = null;
        OnSwipeEnd = null;
        OnPinch = null;
        OnPinchIn = null;
        OnPinchOut = null;
        OnPinchEnd = null;
        OnTouchStart2Fingers = null;
        OnDragEnd2Fingers = null;
        OnSwipeStart2Fingers = null;
        OnSwipe2Fingers = null;
        OnSwipeEnd2Fingers = null;
        OnCancel = null;
        OnCancel2Fingers = null;
        OnOverUIElement = null;
        OnUIElementTouchUp = null;
    }
}
