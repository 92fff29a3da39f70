/*
 * Re-publishes the touch, tap, drag, swipe and pinch reports of the static GestureRecognizer as
 * the listener's own events, so that subscribers get plain floats or a bare signal instead of a
 * Gesture. The constructor binds one delegate to each handler and then calls InitDelegate, which
 * adds them all to the recogniser; from there a report runs through its handler straight to the
 * matching listener event. The delegate fields and the _subscriptions count are what InitDelegate
 * and RemoveDelegates share, and their two lists must name the same pairs. A new recogniser event
 * therefore needs a field, a constructor assignment, a handler, and a line in both lists.
 */
using Platform.Gestures;

namespace QZEngine.Runtime.Inputs;

public sealed partial class GestureListener
{
    // One delegate per recogniser event, made once, so that each subscription can be taken back exactly.
    private readonly Action<Gesture> _handlePinchIn;
    private readonly Action<Gesture> _handlePinchOut;
    private readonly Action<Gesture> _handlePinch;
    private readonly Action<Gesture> _handlePinchEnd;
    private readonly Action<Gesture> _handleDrag;
    private readonly Action<Gesture> _handleDragStart;
    private readonly Action<Gesture> _handleDragEnd;
    private readonly Action<Gesture> _handleSimpleTap;
    private readonly Action<Gesture> _handleDoubleTap;
    private readonly Action<Gesture> _handleLongTapStart;
    private readonly Action<Gesture> _handleLongTapEnd;
    private readonly Action<Gesture> _handleLongTap;
    private readonly Action<Gesture> _handleTouchStart2Fingers;
    private readonly Action<Gesture> _handleDragEnd2Fingers;
    private readonly Action<Gesture> _handleTouchStart;
    private readonly Action<Gesture> _handleTouchUp;
    private readonly Action<Gesture> _handleOverUIElement;
    private readonly Action<Gesture> _handleUIElementTouchUp;
    private readonly Action<Gesture> _handleSwipe;
    private readonly Action<Gesture> _handleSwipeStart;
    private readonly Action<Gesture> _handleSwipeEnd;
    private readonly Action<Gesture> _handleSwipe2Fingers;
    private readonly Action<Gesture> _handleSwipeEnd2Fingers;
    private readonly Action<Gesture> _handleSwipeStart2Fingers;
    private readonly Action<Gesture> _handleCancel;
    private readonly Action<Gesture> _handleCancel2Fingers;
    private readonly Action<Gesture> _handleTouchDown;
    /// <summary>
    /// How many rounds of subscriptions are outstanding: InitDelegate adds one and RemoveDelegates
    /// counts down to zero. It is 1 once the constructor has subscribed a listener that is not
    /// destroyed.
    /// </summary>
    private int _subscriptions;

    /// <summary>
    /// Being private, it can be called only from within the class. Each field takes the handler of
    /// the same name; a mismatched pair with the same signature would still compile and would send
    /// reports to the wrong event.
    /// </summary>
    private GestureListener()
    {
        _handlePinchIn = HandlePinchIn;
        _handlePinchOut = HandlePinchOut;
        _handlePinch = HandlePinch;
        _handlePinchEnd = HandlePinchEnd;
        _handleDrag = HandleDrag;
        _handleDragStart = HandleDragStart;
        _handleDragEnd = HandleDragEnd;
        _handleSimpleTap = HandleSimpleTap;
        _handleDoubleTap = HandleDoubleTap;
        _handleLongTapStart = HandleLongTapStart;
        _handleLongTapEnd = HandleLongTapEnd;
        _handleLongTap = HandleLongTap;
        _handleTouchStart2Fingers = HandleTouchStart2Fingers;
        _handleDragEnd2Fingers = HandleDragEnd2Fingers;
        _handleTouchStart = HandleTouchStart;
        _handleTouchUp = HandleTouchUp;
        _handleOverUIElement = HandleOverUIElement;
        _handleUIElementTouchUp = HandleUIElementTouchUp;
        _handleSwipe = HandleSwipe;
        _handleSwipeStart = HandleSwipeStart;
        _handleSwipeEnd = HandleSwipeEnd;
        _handleSwipe2Fingers = HandleSwipe2Fingers;
        _handleSwipeEnd2Fingers = HandleSwipeEnd2Fingers;
        _handleSwipeStart2Fingers = HandleSwipeStart2Fingers;
        _handleCancel = HandleCancel;
        _handleCancel2Fingers = HandleCancel2Fingers;
        _handleTouchDown = HandleTouchDown;
        // Must stay last: adding a null delegate to an event does nothing, so a field assigned
        // after this call would leave its gesture silently unsubscribed although the round is
        // counted.
        InitDelegate();
    }

    /// <summary>
    /// Subscribes the listener's handlers to the recogniser's process-wide events once more: each call adds one
    /// subscription, so every report is then re-published once per call. A destroyed listener subscribes nothing.
    /// </summary>
    public void InitDelegate()
    {
        // Leaves before the count changes, so a call on a destroyed listener adds nothing that
        // would have to be taken back.
        if (IsDestroyed) return;
        // Counted before the first handler is added, so even a round broken off by an exception is
        // covered by RemoveDelegates; taking away a handler that is not subscribed has no effect.
        // Example: the constructor's call gives 1, two more calls give 3, and one simple tap then
        // raises OnSimpleTapEvent three times.
        _subscriptions++;
        GestureRecognizer.OnPinchIn += _handlePinchIn;
        GestureRecognizer.OnPinchOut += _handlePinchOut;
        GestureRecognizer.OnPinch += _handlePinch;
        GestureRecognizer.OnPinchEnd += _handlePinchEnd;
        GestureRecognizer.OnDrag += _handleDrag;
        GestureRecognizer.OnDragStart += _handleDragStart;
        GestureRecognizer.OnDragEnd += _handleDragEnd;
        GestureRecognizer.OnSimpleTap += _handleSimpleTap;
        GestureRecognizer.OnDoubleTap += _handleDoubleTap;
        GestureRecognizer.OnLongTapStart += _handleLongTapStart;
        GestureRecognizer.OnLongTapEnd += _handleLongTapEnd;
        GestureRecognizer.OnLongTap += _handleLongTap;
        GestureRecognizer.OnTouchStart2Fingers += _handleTouchStart2Fingers;
        GestureRecognizer.OnDragEnd2Fingers += _handleDragEnd2Fingers;
        GestureRecognizer.OnTouchStart += _handleTouchStart;
        GestureRecognizer.OnTouchUp += _handleTouchUp;
        GestureRecognizer.OnOverUIElement += _handleOverUIElement;
        GestureRecognizer.OnUIElementTouchUp += _handleUIElementTouchUp;
        GestureRecognizer.OnSwipe += _handleSwipe;
        GestureRecognizer.OnSwipeStart += _handleSwipeStart;
        GestureRecognizer.OnSwipeEnd += _handleSwipeEnd;
        GestureRecognizer.OnSwipe2Fingers += _handleSwipe2Fingers;
        GestureRecognizer.OnSwipeEnd2Fingers += _handleSwipeEnd2Fingers;
        GestureRecognizer.OnSwipeStart2Fingers += _handleSwipeStart2Fingers;
        GestureRecognizer.OnCancel += _handleCancel;
        GestureRecognizer.OnCancel2Fingers += _handleCancel2Fingers;
        GestureRecognizer.OnTouchDown += _handleTouchDown;
    }

    /// <summary>Takes back every subscription <see cref="InitDelegate"/> made, as many times as it made them.</summary>
    private void RemoveDelegates()
    {
        // One -= removes a single occurrence of a delegate, so a count of 3 needs three passes.
        // The count ends at 0, which makes a repeated call harmless and lets a later InitDelegate
        // start again from 1. While a subscription remains, the recogniser's static events also
        // keep this listener reachable for the collector.
        for (; _subscriptions > 0; _subscriptions--)
        {
            GestureRecognizer.OnPinchIn -= _handlePinchIn;
            GestureRecognizer.OnPinchOut -= _handlePinchOut;
            GestureRecognizer.OnPinch -= _handlePinch;
            GestureRecognizer.OnPinchEnd -= _handlePinchEnd;
            GestureRecognizer.OnDrag -= _handleDrag;
            GestureRecognizer.OnDragStart -= _handleDragStart;
            GestureRecognizer.OnDragEnd -= _handleDragEnd;
            GestureRecognizer.OnSimpleTap -= _handleSimpleTap;
            GestureRecognizer.OnDoubleTap -= _handleDoubleTap;
            GestureRecognizer.OnLongTapStart -= _handleLongTapStart;
            GestureRecognizer.OnLongTapEnd -= _handleLongTapEnd;
            GestureRecognizer.OnLongTap -= _handleLongTap;
            GestureRecognizer.OnTouchStart2Fingers -= _handleTouchStart2Fingers;
            GestureRecognizer.OnDragEnd2Fingers -= _handleDragEnd2Fingers;
            GestureRecognizer.OnTouchStart -= _handleTouchStart;
            GestureRecognizer.OnTouchUp -= _handleTouchUp;
            GestureRecognizer.OnOverUIElement -= _handleOverUIElement;
            GestureRecognizer.OnUIElementTouchUp -= _handleUIElementTouchUp;
            GestureRecognizer.OnSwipe -= _handleSwipe;
            GestureRecognizer.OnSwipeStart -= _handleSwipeStart;
            GestureRecognizer.OnSwipeEnd -= _handleSwipeEnd;
            GestureRecognizer.OnSwipe2Fingers -= _handleSwipe2Fingers;
            GestureRecognizer.OnSwipeEnd2Fingers -= _handleSwipeEnd2Fingers;
            GestureRecognizer.OnSwipeStart2Fingers -= _handleSwipeStart2Fingers;
            GestureRecognizer.OnCancel -= _handleCancel;
            GestureRecognizer.OnCancel2Fingers -= _handleCancel2Fingers;
            GestureRecognizer.OnTouchDown -= _handleTouchDown;
        }
    }

    /// <summary>
    /// As in the other handlers, the null-conditional call makes a report without subscribers do
    /// nothing. The pinch delta is handed on as the recogniser gives it, with no change of sign or
    /// scale, here and in the two handlers below.
    /// </summary>
    private void HandlePinchIn(Gesture gesture) => OnPinchInEvent?.Invoke(gesture.DeltaPinch, gesture.DeltaTime);

    private void HandlePinchOut(Gesture gesture) => OnPinchOutEvent?.Invoke(gesture.DeltaPinch, gesture.DeltaTime);

    private void HandlePinch(Gesture gesture) => OnPinchEvent?.Invoke(gesture.DeltaPinch, gesture.DeltaTime);

    private void HandlePinchEnd(Gesture gesture) => OnPinchEndEvent?.Invoke();

    private void HandleDrag(Gesture gesture)
    {
        // Drops drag reports made with two or more fingers, so OnDragEvent stays a one-finger
        // event: a TouchCount of 1 passes, 2 returns here.
        if (gesture.TouchCount > 1) return;
        OnDragEvent?.Invoke(gesture.Position.X, gesture.Position.Y);
    }

    private void HandleDragStart(Gesture gesture)
    {
        // The same limit as in HandleDrag, tested afresh on each report because no drag state is
        // kept between start, move and end.
        if (gesture.TouchCount > 1) return;
        OnDragStartEvent?.Invoke(gesture.Position.X, gesture.Position.Y);
    }

    private void HandleDragEnd(Gesture gesture)
    {
        // The finger count is the one in the end report itself. A drag whose end is reported with
        // a TouchCount of 2 raises no OnDragEndEvent, even if its start was published.
        if (gesture.TouchCount > 1) return;
        OnDragEndEvent?.Invoke(gesture.Position.X, gesture.Position.Y, gesture.DeltaPosition.X, gesture.DeltaPosition.Y);
    }

    private void HandleSimpleTap(Gesture gesture) => OnSimpleTapEvent?.Invoke(gesture.Position.X, gesture.Position.Y);

    private void HandleDoubleTap(Gesture gesture) => OnDoubleTapEvent?.Invoke(gesture.Position.X, gesture.Position.Y);

    private void HandleLongTapStart(Gesture gesture) => OnLongTapStartEvent?.Invoke(gesture.Position.X, gesture.Position.Y);

    /// <summary>
    /// Passes no position, unlike the long tap's start and its repeats; a subscriber that needs the
    /// place must remember it from those.
    /// </summary>
    private void HandleLongTapEnd(Gesture gesture) => OnLongTapEndEvent?.Invoke();

    private void HandleLongTap(Gesture gesture) => OnLongTapEvent?.Invoke(gesture.Position.X, gesture.Position.Y, gesture.DeltaTime);

    private void HandleTouchStart2Fingers(Gesture gesture) => OnTouchStart2FingersEvent?.Invoke();

    /// <summary>
    /// The names differ here: the recogniser's two-finger drag end is what raises
    /// OnTouchEnd2FingersEvent, and no other handler raises it.
    /// </summary>
    private void HandleDragEnd2Fingers(Gesture gesture) => OnTouchEnd2FingersEvent?.Invoke();

    private void HandleTouchStart(Gesture gesture) => OnTouchStartEvent?.Invoke(gesture.Position.X, gesture.Position.Y);

    private void HandleTouchUp(Gesture gesture) => OnTouchUpEvent?.Invoke(gesture.Position.X, gesture.Position.Y);

    private void HandleOverUIElement(Gesture gesture) => OnOverUIElementEvent?.Invoke();

    private void HandleUIElementTouchUp(Gesture gesture) => OnUIElementTouchUpEvent?.Invoke();

    /// <summary>
    /// Unlike the drag handlers, the swipe handlers do not look at TouchCount, so whatever the
    /// recogniser reports as a plain swipe is passed on.
    /// </summary>
    private void HandleSwipe(Gesture gesture) => OnSwipeEvent?.Invoke(gesture.Position.X, gesture.Position.Y);

    private void HandleSwipeStart(Gesture gesture) => OnSwipeStartEvent?.Invoke(gesture.Position.X, gesture.Position.Y);

    private void HandleSwipeEnd(Gesture gesture) => OnSwipeEndEvent?.Invoke(gesture.Position.X, gesture.Position.Y);

    /// <summary>
    /// The two-finger swipe handlers drop the gesture's data altogether; subscribers learn only
    /// that the swipe began, moved or ended.
    /// </summary>
    private void HandleSwipe2Fingers(Gesture gesture) => OnSwipe2FingersEvent?.Invoke();

    private void HandleSwipeEnd2Fingers(Gesture gesture) => OnSwipe2FingersEndEvent?.Invoke();

    private void HandleSwipeStart2Fingers(Gesture gesture) => OnSwipe2FingersStartEvent?.Invoke();

    private void HandleCancel(Gesture gesture) => OnCancelEvent?.Invoke();

    private void HandleCancel2Fingers(Gesture gesture) => OnCancel2FingersEvent?.Invoke();

    private void HandleTouchDown(Gesture gesture) => OnTouchDownEvent?.Invoke(gesture.Position.X, gesture.Position.Y);
}
