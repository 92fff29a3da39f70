/*
 * Turns the frame's touches into gesture reports by keeping one slot per finger in _fingers from
 * its first touch to its end. HandleTouches drives each frame: it takes in new fingers, groups
 * them, updates the two-finger touch, then updates each finger and drops stale slots. A slot's
 * Role decides which events the finger may raise, and for a lone finger its Motion records whether
 * it is still a possible tap, a long tap, a drag or a swipe. The frame's _now, _deltaTime and
 * _touchCount are read throughout, so they must be current before HandleTouches runs.
 */
using System.Numerics;
using Platform.Engine;
using Platform.UI;

namespace Platform.Gestures;

public sealed partial class GestureRecognizer
{
    /// <summary>
    /// A slot's index is neither the finger id nor the touch index; FindFinger maps an id to its
    /// slot.
    /// </summary>
    private readonly Finger[] _fingers = new Finger[Input.MaxTouches];
    private double _now;
    private float _deltaTime;
    private int _touchCount;
    private int _frameMark;
    /// <summary>
    /// True while the last tap may still become the first half of a double tap.
    /// </summary>
    private bool _hasLastTap;
    private double _lastTapTime;
    private Vector2 _lastTapPosition;

    /// <summary>
    /// The order matters: all new fingers get slots before grouping, so two that land in the same
    /// frame pair at once, and the two-finger update comes before the loop that frees the slots of
    /// lifted fingers.
    /// </summary>
    private void HandleTouches()
    {
        // Wraps to 1 rather than 0, so the current mark never equals the 0 of a cleared slot.
        _frameMark = _frameMark == int.MaxValue ? 1 : _frameMark + 1;
        var anyNew = false;
        for (var i = 0; i < _touchCount; i++)
        {
            var touch = Input.GetTouch(i);
            if (touch.Phase != TouchPhase.Began) continue;
            anyNew |= BeginFinger(touch);
        }
        if (anyNew && Enable2FingersGesture) GroupFingers();
        if (_two.Active && !_two.Emulated) UpdateTwoFingerTouch();
        for (var i = 0; i < _touchCount; i++)
        {
            var touch = Input.GetTouch(i);
            var index = FindFinger(touch.FingerId);
            // A touch without a slot, such as one whose first frame was not seen, is ignored for
            // the rest of its life.
            if (index < 0) continue;
            _fingers[index].Mark = _frameMark;
            UpdateFinger(ref _fingers[index], touch);
        }
        // A finger whose touch is gone without an end (input reset, frames missed while idle) is forgotten.
        for (var i = 0; i < _fingers.Length; i++)
        {
            if (_fingers[i].Role != FingerRole.Free && _fingers[i].Mark != _frameMark) _fingers[i] = default;
        }
        // If either finger has lost its slot by now, the pair is dropped here without raising an
        // event.
        if (_two.Active && !_two.Emulated && (FindFinger(_two.IdA) < 0 || FindFinger(_two.IdB) < 0)) _two = default;
    }

    /// <summary>Takes a new touch; answers whether it takes part in world gestures.</summary>
    private bool BeginFinger(in Touch touch)
    {
        // A slot still held under the same id is reused, so an id never occupies two slots;
        // otherwise the first free one is taken.
        var index = FindFinger(touch.FingerId);
        if (index < 0) index = FindFinger(int.MinValue, free: true);
        if (index < 0) return false;
        ref var finger = ref _fingers[index];
        var overStage = IsOverStage(touch.Position);
        // Replaces the whole slot, which also resets Motion to Pending and clears the last
        // movement and pick of its previous finger.
        finger = new Finger
        {
            Id = touch.FingerId,
            Role = UIMode && overStage ? FingerRole.UI : FingerRole.One,
            Start = touch.Position,
            StartTime = _now,
            OverUI = overStage,
            Mark = _frameMark,
        };
        // A UI finger gets neither a pick nor OnTouchStart, and the false answer keeps it from
        // triggering grouping.
        if (finger.Role == FingerRole.UI) return false;
        // Picked once and kept until the finger lifts; it later decides between drag and swipe.
        finger.Picked = AutoSelect ? GetGameObjectAt(touch.Position, false) : null;
        Raise(OnTouchStart, FingerReport(finger, touch.Position, Vector2.Zero));
        return true;
    }

    /// <summary>
    /// After new fingers arrived: two live fingers form a two-finger touch (cutting off the older finger's
    /// drag, swipe or long tap); a finger beyond two cancels the two-finger touch, and every live finger then
    /// waits to lift.
    /// </summary>
    private void GroupFingers()
    {
        int live = 0, first = -1, second = -1;
        for (var i = 0; i < _fingers.Length; i++)
        {
            ref var finger = ref _fingers[i];
            // A finger lifting in this very frame does not count, but its slot is still occupied.
            if (finger.Role is FingerRole.Free or FingerRole.UI || !IsDown(finger.Id)) continue;
            live++;
            if (first < 0) first = i;
            else if (second < 0) second = i;
        }
        // The pair is in slot order, not order of arrival. The new finger is still Pending, so
        // CutOff raises nothing for it.
        if (live == 2 && !_two.Active)
        {
            ref var a = ref _fingers[first];
            ref var b = ref _fingers[second];
            CutOff(ref a);
            CutOff(ref b);
            a.Role = b.Role = FingerRole.Two;
            BeginTwoFingerTouch(a.Id, b.Id, PositionOf(a.Id), PositionOf(b.Id), emulated: false);
            return;
        }
        if (live < 2) return;
        // Two live fingers also get here when a pair is still active, for example when one of its
        // fingers lifts in the frame a new one lands.
        if (_two.Active) CancelTwoFingerTouch();
        for (var i = 0; i < _fingers.Length; i++)
        {
            ref var finger = ref _fingers[i];
            if (finger.Role is FingerRole.Free or FingerRole.UI) continue;
            CutOff(ref finger);
            finger.Role = FingerRole.Spent;
        }
    }

    // A one-finger gesture in progress is cancelled; a touch that could still have been a tap just stops being one.
    private void CutOff(ref Finger finger)
    {
        // Motion is only tracked for a finger acting alone.
        if (finger.Role != FingerRole.One) return;
        if (finger.Motion != FingerMotion.Pending) Raise(OnCancel, FingerReport(finger, PositionOf(finger.Id), Vector2.Zero));
        finger.Motion = FingerMotion.Pending;
    }

    /// <summary>
    /// Reports one touch according to its finger's role and clears the slot once the touch has
    /// ended or been cancelled, which makes it free for a new finger.
    /// </summary>
    private void UpdateFinger(ref Finger finger, in Touch touch)
    {
        var ended = touch.Phase == TouchPhase.Ended;
        var canceled = touch.Phase == TouchPhase.Canceled;
        switch (finger.Role)
        {
            case FingerRole.UI:
                // For a UI finger a cancelled touch is reported just like a lifted one.
                if (ended || canceled)
                {
                    Raise(OnUIElementTouchUp, FingerReport(finger, touch.Position, Vector2.Zero));
                    finger = default;
                }
                else
                {
                    Raise(OnOverUIElement, FingerReport(finger, touch.Position, touch.DeltaPosition));
                }
                return;
            case FingerRole.One:
                UpdateOneFinger(ref finger, touch);
                return;
            // Two and Spent fingers still report being held and lifted, but no taps, drags or
            // swipes of their own.
            default:
                if (canceled)
                {
                    // A cancelled finger of a pair is cleared silently here; only a Spent one
                    // raises OnCancel.
                    if (finger.Role == FingerRole.Spent) Raise(OnCancel, FingerReport(finger, touch.Position, Vector2.Zero));
                    finger = default;
                }
                else if (ended)
                {
                    Raise(OnTouchUp, FingerReport(finger, touch.Position, Vector2.Zero));
                    finger = default;
                }
                else if (touch.Phase != TouchPhase.Began)
                {
                    Raise(OnTouchDown, FingerReport(finger, touch.Position, touch.DeltaPosition));
                }
                return;
        }
    }

    private void UpdateOneFinger(ref Finger finger, in Touch touch)
    {
        var position = touch.Position;
        switch (touch.Phase)
        {
            case TouchPhase.Began:
                return;
            case TouchPhase.Canceled:
                Raise(OnCancel, FingerReport(finger, position, Vector2.Zero));
                finger = default;
                return;
            case TouchPhase.Ended:
                EndOneFinger(finger, position);
                finger = default;
                return;
        }

        var delta = touch.DeltaPosition;
        // Keeps the last real movement for the end report: after a move of (5, 0) and some still
        // frames, the drag or swipe end still reports (5, 0).
        if (delta != Vector2.Zero) finger.LastDelta = delta;
        Raise(OnTouchDown, FingerReport(finger, position, delta));
        switch (finger.Motion)
        {
            case FingerMotion.Pending or FingerMotion.LongTap:
                // Measures the straight distance from the start, not the path travelled, and is
                // tested before the time, so a finger that is past both limits starts a drag or
                // swipe, not a long tap.
                if (Vector2.Distance(position, finger.Start) > ToolkitStage.ClickThreshold)
                {
                    if (finger.Motion == FingerMotion.LongTap) Raise(OnLongTapEnd, FingerReport(finger, position, delta));
                    var drag = finger.Picked is not null;
                    // There is no way back to Pending or LongTap: returning to the start point
                    // does not end a drag or swipe.
                    finger.Motion = drag ? FingerMotion.Drag : FingerMotion.Swipe;
                    Raise(drag ? OnDragStart : OnSwipeStart, FingerReport(finger, position, delta));
                }
                else if (finger.Motion == FingerMotion.LongTap)
                {
                    Raise(OnLongTap, FingerReport(finger, position, delta));
                }
                else if (_now - finger.StartTime >= _longTapTime)
                {
                    finger.Motion = FingerMotion.LongTap;
                    Raise(OnLongTapStart, FingerReport(finger, position, delta));
                }
                return;
            case FingerMotion.Drag:
                if (delta != Vector2.Zero) Raise(OnDrag, FingerReport(finger, position, delta));
                return;
            case FingerMotion.Swipe:
                if (delta != Vector2.Zero) Raise(OnSwipe, FingerReport(finger, position, delta));
                return;
        }
    }

    private void EndOneFinger(in Finger finger, Vector2 position)
    {
        switch (finger.Motion)
        {
            case FingerMotion.Drag:
                Raise(OnDragEnd, FingerReport(finger, position, finger.LastDelta));
                break;
            case FingerMotion.Swipe:
                Raise(OnSwipeEnd, FingerReport(finger, position, finger.LastDelta));
                break;
            case FingerMotion.LongTap:
                Raise(OnLongTapEnd, FingerReport(finger, position, Vector2.Zero));
                break;
            default:
                // Checked again at the lift, because the finger may have passed either limit since
                // its last update; it then raises only OnTouchUp.
                if (_now - finger.StartTime < _longTapTime && Vector2.Distance(position, finger.Start) <= ToolkitStage.ClickThreshold)
                    Tap(finger, position);
                break;
        }
        Raise(OnTouchUp, FingerReport(finger, position, Vector2.Zero));
    }

    private void Tap(in Finger finger, Vector2 position)
    {
        var threshold = ToolkitStage.ClickThreshold;
        // With a DoubleTapTime of 0.3, taps at 1.0, 1.2 and 1.4 in one place give simple, double,
        // simple: the second clears _hasLastTap, so the third starts afresh. The first is reported
        // at once, without waiting for a second.
        if (_hasLastTap && _now - _lastTapTime <= DoubleTapTime && Vector2.Distance(position, _lastTapPosition) <= threshold)
        {
            _hasLastTap = false;
            Raise(OnDoubleTap, FingerReport(finger, position, Vector2.Zero));
            return;
        }
        _hasLastTap = true;
        _lastTapTime = _now;
        _lastTapPosition = position;
        Raise(OnSimpleTap, FingerReport(finger, position, Vector2.Zero));
    }

    private Gesture FingerReport(in Finger finger, Vector2 position, Vector2 delta) => new()
    {
        Position = position,
        StartPosition = finger.Start,
        DeltaPosition = delta,
        DeltaTime = _deltaTime,
        ActionTime = (float)(_now - finger.StartTime),
        TouchCount = _touchCount,
        FingerId = finger.Id,
        PickedObject = finger.Picked,
        IsOverGui = finger.OverUI,
    };

    private int FindFinger(int id, bool free = false)
    {
        for (var i = 0; i < _fingers.Length; i++)
        {
            // The role is tested as well as the id, because a cleared slot has id 0, which a real
            // finger may also have. With free set, the id is ignored.
            if (free ? _fingers[i].Role == FingerRole.Free : _fingers[i].Role != FingerRole.Free && _fingers[i].Id == id) return i;
        }
        return -1;
    }

    // Whether the finger touches the screen this frame (an ending or cancelled touch does not).
    private bool IsDown(int id)
    {
        for (var i = 0; i < _touchCount; i++)
        {
            var touch = Input.GetTouch(i);
            if (touch.FingerId == id) return touch.Phase is not (TouchPhase.Ended or TouchPhase.Canceled);
        }
        return false;
    }

    private Vector2 PositionOf(int id)
    {
        for (var i = 0; i < _touchCount; i++)
        {
            var touch = Input.GetTouch(i);
            if (touch.FingerId == id) return touch.Position;
        }
        // Reached when the finger has no touch this frame; GroupFingers can then report a cut-off
        // at (0, 0).
        return Vector2.Zero;
    }

    private enum FingerRole
    {
        /// <summary>
        /// Must stay the zero value, since assigning default is how a slot is freed.
        /// </summary>
        Free,
        UI,
        One,
        Two,
        Spent,
    }

    private enum FingerMotion
    {
        /// <summary>
        /// Must stay the zero value, because BeginFinger leaves Motion unset.
        /// </summary>
        Pending,
        LongTap,
        Drag,
        Swipe,
    }

    /// <summary>
    /// A mutable struct held in an array: change it through a ref to its slot, as a change to a
    /// local copy would be lost.
    /// </summary>
    private struct Finger
    {
        public int Id;
        public FingerRole Role;
        public FingerMotion Motion;
        public Vector2 Start;
        public double StartTime;
        public Vector2 LastDelta;
        public GameObject? Picked;
        public bool OverUI;
        public int Mark;
    }
}
