/*
 * Turns two fingers, or the mouse standing in for them, into pinch, swipe and twist gestures. One
 * touch at a time lives in _two: a Begin call fills it, MoveTwoFingerTouch runs each frame until
 * Classify settles its motion and then reports changes, and an End or Cancel call raises the
 * closing events and clears it. Real fingers arrive through UpdateTwoFingerTouch, while
 * HandleMouse feeds the same methods with two points beside the pointer. Wheel pinches bypass _two
 * and keep only the _wheelPinching flag. Reports read _two, so it must be cleared only after the
 * last event is raised.
 */
using System.Numerics;
using Platform.Engine;
using Platform.UI;

namespace Platform.Gestures;

public sealed partial class GestureRecognizer
{
    /// <summary>
    /// The default value means no touch is in progress, so assigning default ends one without
    /// raising anything.
    /// </summary>
    private TwoFingerTouch _two;
    private bool _wheelPinching;

    private void BeginTwoFingerTouch(int idA, int idB, Vector2 a, Vector2 b, bool emulated)
    {
        var centre = (a + b) * 0.5f;
        var distance = Vector2.Distance(a, b);
        _two = new TwoFingerTouch
        {
            Active = true,
            Emulated = emulated,
            IdA = idA,
            IdB = idB,
            StartCentre = centre,
            LastCentre = centre,
            StartDistance = distance,
            LastDistance = distance,
            StartAngle = MathF.Atan2(b.Y - a.Y, b.X - a.X),
            StartTime = _now,
            OverUI = IsOverStage(centre),
        };
        // The pick happens once, here; later reports carry this object even when the fingers move
        // off it.
        _two.Picked = AutoSelect ? GetGameObjectAt(centre, true) : null;
        Raise(OnTouchStart2Fingers, TwoFingerReport(centre, Vector2.Zero, 0f));
    }

    private void UpdateTwoFingerTouch()
    {
        Touch a = default, b = default;
        // Bit 1 marks finger A as found and bit 2 finger B, so 3 means both are still in the touch
        // list.
        var found = 0;
        for (var i = 0; i < _touchCount; i++)
        {
            var touch = Input.GetTouch(i);
            if (touch.FingerId == _two.IdA) { a = touch; found |= 1; }
            else if (touch.FingerId == _two.IdB) { b = touch; found |= 2; }
        }
        if (found != 3 || a.Phase == TouchPhase.Canceled || b.Phase == TouchPhase.Canceled)
        {
            // Cancelling resets _two, so the ids have to be copied first.
            var (idA, idB) = (_two.IdA, _two.IdB);
            CancelTwoFingerTouch();
            SpendFinger(idA);
            SpendFinger(idB);
            return;
        }
        if (a.Phase == TouchPhase.Ended || b.Phase == TouchPhase.Ended)
        {
            // When both fingers end in the same frame this names B, and the IsDown test below
            // decides whether anything is left to spend.
            var remaining = a.Phase == TouchPhase.Ended ? b.FingerId : a.FingerId;
            EndTwoFingerTouch(a.Position, b.Position);
            if (IsDown(remaining)) SpendFinger(remaining);
            return;
        }
        MoveTwoFingerTouch(a.Position, b.Position);
    }

    /// <summary>
    /// Marks a finger still held after its two-finger touch is over as spent; an unknown finger, or
    /// one whose role is no longer Two, is left alone.
    /// </summary>
    private void SpendFinger(int id)
    {
        var index = FindFinger(id);
        if (index >= 0 && _fingers[index].Role == FingerRole.Two && IsDown(id)) _fingers[index].Role = FingerRole.Spent;
    }

    private void MoveTwoFingerTouch(Vector2 a, Vector2 b)
    {
        var centre = (a + b) * 0.5f;
        var distance = Vector2.Distance(a, b);
        // A swipe's first frame stops here because Classify has already raised its start event;
        // OnSwipe2Fingers can follow from the next frame.
        if (_two.Motion == TwoFingerMotion.Pending && !Classify(a, b, centre, distance)) return;
        switch (_two.Motion)
        {
            case TwoFingerMotion.Pinch:
                // LastDistance still holds the starting distance on the first pinch frame: from
                // 100 to 130 pixels gives 30, raised as OnPinch and then OnPinchOut.
                var change = distance - _two.LastDistance;
                _two.LastDistance = distance;
                // Returning before LastCentre is updated lets midpoint movement at constant
                // distance add up into the next pinch report.
                if (change == 0f) return;
                var report = TwoFingerReport(centre, centre - _two.LastCentre, change);
                _two.LastCentre = centre;
                _two.Pinched = true;
                Raise(OnPinch, report);
                Raise(change < 0f ? OnPinchIn : OnPinchOut, report);
                return;
            case TwoFingerMotion.Swipe:
                var delta = centre - _two.LastCentre;
                _two.LastCentre = centre;
                if (delta != Vector2.Zero) Raise(OnSwipe2Fingers, TwoFingerReport(centre, delta, 0f));
                return;
            default:
                _two.LastCentre = centre;
                _two.LastDistance = distance;
                return;
        }
    }

    /// <summary>
    /// Decides what a two-finger touch that has moved enough is: the enabled kind (pinch, swipe, twist) whose
    /// measure in pixels is largest and above zero (distance change, midpoint movement, arc of the turn; a pinch
    /// only once the change reaches <see cref="MinPinchLength"/>). While no enabled kind qualifies the touch stays
    /// undecided and may still become one. A pinch reports the whole change since the touch began at once. Answers
    /// whether a pinch goes on in this frame.
    /// </summary>
    private bool Classify(Vector2 a, Vector2 b, Vector2 centre, float distance)
    {
        var pinch = MathF.Abs(distance - _two.StartDistance);
        var move = Vector2.Distance(centre, _two.StartCentre);
        var turn = MathF.Atan2(b.Y - a.Y, b.X - a.X) - _two.StartAngle;
        // Atan2 jumps at half a turn, so the difference is wrapped: from 170 to -170 degrees gives
        // -340, which becomes 20.
        if (turn > MathF.PI) turn -= 2f * MathF.PI;
        else if (turn < -MathF.PI) turn += 2f * MathF.PI;
        // Arc length is angle times radius, and the radius is half the finger distance: 0.2
        // radians at 100 pixels gives 10 pixels.
        var twist = MathF.Abs(turn) * distance * 0.5f;
        var threshold = GesturePriority == GesturePriority.Taps ? ToolkitStage.ClickThreshold : 0f;
        // Disabled kinds count towards this threshold too; they are only left out of the choice
        // below.
        if (MathF.Max(pinch, MathF.Max(move, twist)) <= threshold) return false;

        var motion = TwoFingerMotion.Pending;
        var best = 0f;
        // The strict comparisons settle ties in the order pinch, swipe, twist. With measures 12, 8
        // and 5 the pinch wins, but if MinPinchLength is 20 the swipe does.
        if (EnablePinch && pinch >= MinPinchLength && pinch > best) (motion, best) = (TwoFingerMotion.Pinch, pinch);
        if (Enable2FingersSwipe && move > best) (motion, best) = (TwoFingerMotion.Swipe, move);
        if (EnableTwist && twist > best) motion = TwoFingerMotion.Twist;
        if (motion == TwoFingerMotion.Pending) return false;
        _two.Motion = motion;
        if (motion == TwoFingerMotion.Swipe)
        {
            _two.LastCentre = centre;
            Raise(OnSwipeStart2Fingers, TwoFingerReport(centre, centre - _two.StartCentre, 0f));
            return false;
        }
        // Pinch and twist both carry on into the caller's switch; a twist only updates the last
        // centre and distance there.
        return true;
    }

    /// <summary>
    /// Closes the touch without classifying again, so one that is still pending raises only
    /// OnDragEnd2Fingers.
    /// </summary>
    private void EndTwoFingerTouch(Vector2 a, Vector2 b)
    {
        var centre = (a + b) * 0.5f;
        var motion = _two.Motion;
        if (motion == TwoFingerMotion.Pinch && _two.Pinched) Raise(OnPinchEnd, TwoFingerReport(centre, Vector2.Zero, 0f));
        else if (motion == TwoFingerMotion.Swipe) Raise(OnSwipeEnd2Fingers, TwoFingerReport(centre, centre - _two.StartCentre, 0f));
        Raise(OnDragEnd2Fingers, TwoFingerReport(centre, centre - _two.StartCentre, 0f));
        _two = default;
    }

    private void CancelTwoFingerTouch()
    {
        // A finger may already be gone, so the last recorded midpoint is used; for a touch still
        // pending that is the starting one.
        var centre = _two.LastCentre;
        Raise(OnCancel2Fingers, TwoFingerReport(centre, Vector2.Zero, 0f));
        _two = default;
    }

    /// <summary>
    /// _touchCount is 0 while the mouse drives the touch, hence the fixed 2 for emulated ones.
    /// </summary>
    private Gesture TwoFingerReport(Vector2 centre, Vector2 delta, float pinch) => new()
    {
        Position = centre,
        StartPosition = _two.StartCentre,
        DeltaPosition = delta,
        DeltaTime = _deltaTime,
        ActionTime = (float)(_now - _two.StartTime),
        DeltaPinch = pinch,
        TouchCount = _two.Emulated ? 2 : _touchCount,
        FingerId = -1,
        PickedObject = _two.Picked,
        IsOverGui = _two.OverUI,
    };

    /// <summary>
    /// Without touches: the wheel pinches around the pointer and a right-drag is a two-finger touch whose fingers
    /// keep their distance. In UI mode neither begins over the stage (the stage scrolls with the wheel).
    /// </summary>
    private void HandleMouse()
    {
        var mouse = new Vector2(Input.MousePosition.X, Input.MousePosition.Y);
        var wheel = Input.MouseScrollDelta.Y;
        if (wheel != 0f && Enable2FingersGesture && EnablePinch && !(UIMode && IsOverStage(mouse)))
        {
            _wheelPinching = true;
            // The sign carries the direction: a wheel value of -1 gives -20 pixels, raised as
            // OnPinch and then OnPinchIn.
            var change = wheel * WheelPinchStep;
            var report = new Gesture { Position = mouse, StartPosition = mouse, DeltaTime = _deltaTime, DeltaPinch = change, TouchCount = 2, FingerId = -1 };
            Raise(OnPinch, report);
            Raise(change < 0f ? OnPinchIn : OnPinchOut, report);
        }
        else
        {
            // Also reached when the wheel turns but is not allowed to pinch, for example once the
            // pointer is over the stage in UI mode.
            EndWheelPinch(mouse);
        }

        var offset = new Vector2(EmulatedFingerOffset, 0f);
        if (_two.Active)
        {
            // A real touch still active when no touches remain is dropped without events.
            if (!_two.Emulated) _two = default;
            else if (Input.GetMouseButton(1)) MoveTwoFingerTouch(mouse - offset, mouse + offset);
            else EndTwoFingerTouch(mouse - offset, mouse + offset);
        }
        else if (Input.GetMouseButtonDown(1) && Enable2FingersGesture && !(UIMode && IsOverStage(mouse)))
        {
            // Both ids are -1 because emulated points match no finger; StopMouseEmulation cancels
            // the touch before real touches are handled.
            BeginTwoFingerTouch(-1, -1, mouse - offset, mouse + offset, emulated: true);
        }
    }

    /// <summary>Touches arrived: an emulated two-finger touch is cancelled and a wheel pinch ends.</summary>
    private void StopMouseEmulation()
    {
        if (_two.Active && _two.Emulated) CancelTwoFingerTouch();
        EndWheelPinch(new Vector2(Input.MousePosition.X, Input.MousePosition.Y));
    }

    // A wheel pinch in progress ends at the pointer; nothing when none is.
    private void EndWheelPinch(Vector2 mouse)
    {
        if (!_wheelPinching) return;
        _wheelPinching = false;
        Raise(OnPinchEnd, new Gesture { Position = mouse, StartPosition = mouse, DeltaTime = _deltaTime, TouchCount = 2, FingerId = -1 });
    }

    private enum TwoFingerMotion
    {
        /// <summary>
        /// Must stay first: as the zero value it is what a newly begun touch starts with, since
        /// BeginTwoFingerTouch does not set Motion.
        /// </summary>
        Pending,
        Pinch,
        Swipe,
        Twist,
    }

    private struct TwoFingerTouch
    {
        public bool Active;
        public bool Emulated;
        public int IdA;
        public int IdB;
        public Vector2 StartCentre;
        /// <summary>
        /// Stays at StartCentre while the motion is pending, as does LastDistance at StartDistance.
        /// </summary>
        public Vector2 LastCentre;
        public float StartDistance;
        public float LastDistance;
        /// <summary>
        /// Radians from -pi to pi, the direction from finger A to finger B.
        /// </summary>
        public float StartAngle;
        public double StartTime;
        public TwoFingerMotion Motion;
        public bool Pinched;
        public GameObject? Picked;
        public bool OverUI;
    }
}
