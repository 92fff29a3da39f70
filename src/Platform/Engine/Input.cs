using System.Numerics;

namespace Platform.Engine;

/// <summary>Pointer and key state of the current frame, fed by the host's input source before each tick.</summary>
public static class Input
{
    private static readonly bool[] s_fed = new bool[3];
    private static readonly bool[] s_held = new bool[3];
    private static readonly bool[] s_down = new bool[3];
    private static readonly bool[] s_up = new bool[3];
    private static float s_fedWheel;
    private static bool s_fedEscape;
    private static bool s_heldEscape;
    private static bool s_downEscape;
    private static bool s_upEscape;

    /// <summary>Most touches tracked at once.</summary>
    public const int MaxTouches = 10;

    private static readonly (int Id, Vector2 Position)[] s_fedTouches = new (int, Vector2)[MaxTouches];
    private static int s_fedTouchCount;
    private static readonly Touch[] s_touches = new Touch[MaxTouches];
    private static int s_touchCount;
    private static readonly Touch[] s_previous = new Touch[MaxTouches];
    private static int s_previousCount;

    /// <summary>Mouse position in screen pixels, origin at the bottom left.</summary>
    public static Vector3 MousePosition { get; private set; }

    /// <summary>Wheel movement of the current frame (y; x stays 0).</summary>
    public static Vector2 MouseScrollDelta { get; private set; }

    /// <summary>Sets the mouse state for the next frame (position in screen pixels, bottom-left origin).</summary>
    internal static void FeedMouse(Vector2 position, bool leftDown, bool rightDown, bool middleDown, float wheel)
    {
        MousePosition = new Vector3(position, 0);
        s_fed[0] = leftDown;
        s_fed[1] = rightDown;
        s_fed[2] = middleDown;
        s_fedWheel += wheel;
    }

    /// <summary>When false, only the first touch is reported.</summary>
    public static bool MultiTouchEnabled { get; set; } = true;

    /// <summary>Touches of the current frame, ended ones included for the frame they ended in.</summary>
    public static int TouchCount => MultiTouchEnabled ? s_touchCount : Math.Min(1, s_touchCount);

    /// <summary>The touch at <paramref name="index"/> (0 to <see cref="TouchCount"/> - 1).</summary>
    public static Touch GetTouch(int index)
    {
        if ((uint)index >= (uint)TouchCount) throw new ArgumentOutOfRangeException(nameof(index), index, "no touch at this index");
        return s_touches[index];
    }

    /// <summary>
    /// Reports a point touching the screen for the next frame (screen pixels, bottom-left origin); call once
    /// per point per frame. Phases follow from the ids across frames: a new id begins, a known one moves or
    /// stays, an id no longer fed ends.
    /// </summary>
    internal static void FeedTouch(int fingerId, Vector2 position)
    {
        for (var i = 0; i < s_fedTouchCount; i++)
        {
            if (s_fedTouches[i].Id != fingerId) continue;
            s_fedTouches[i].Position = position;
            return;
        }
        if (s_fedTouchCount == MaxTouches) return;
        s_fedTouches[s_fedTouchCount++] = (fingerId, position);
    }

    /// <summary>True while the button (0 left, 1 right, 2 middle) is held.</summary>
    public static bool GetMouseButton(int button) => (uint)button < 3 && s_held[button];

    /// <summary>True in the frame the button went down.</summary>
    public static bool GetMouseButtonDown(int button) => (uint)button < 3 && s_down[button];

    /// <summary>True in the frame the button went up.</summary>
    public static bool GetMouseButtonUp(int button) => (uint)button < 3 && s_up[button];

    /// <summary>True while <paramref name="key"/> is held.</summary>
    public static bool GetKey(KeyCode key) => key == KeyCode.Escape && s_heldEscape;

    /// <summary>True in the frame <paramref name="key"/> went down.</summary>
    public static bool GetKeyDown(KeyCode key) => key == KeyCode.Escape && s_downEscape;

    /// <summary>True in the frame <paramref name="key"/> went up.</summary>
    public static bool GetKeyUp(KeyCode key) => key == KeyCode.Escape && s_upEscape;

    /// <summary>Sets whether <paramref name="key"/> is held for the next frame; keys other than those of <see cref="KeyCode"/> are ignored.</summary>
    internal static void FeedKey(KeyCode key, bool held)
    {
        if (key == KeyCode.Escape) s_fedEscape = held;
    }

    /// <summary>
    /// Called first in each frame's input step, after the host fed its devices: a scripted input source feeds
    /// here, so what it feeds wins over the devices for that frame. Main thread.
    /// </summary>
    internal static Action? ScriptedFeed { get; set; }

    internal static void BeginFrame()
    {
        ScriptedFeed?.Invoke();
        s_downEscape = s_fedEscape && !s_heldEscape;
        s_upEscape = !s_fedEscape && s_heldEscape;
        s_heldEscape = s_fedEscape;
        for (var i = 0; i < 3; i++)
        {
            s_down[i] = s_fed[i] && !s_held[i];
            s_up[i] = !s_fed[i] && s_held[i];
            s_held[i] = s_fed[i];
        }
        MouseScrollDelta = new Vector2(0, s_fedWheel);
        s_fedWheel = 0;
        BuildTouches();
    }

    private static void BuildTouches()
    {
        Array.Copy(s_touches, s_previous, s_touchCount);
        s_previousCount = s_touchCount;
        var count = 0;
        for (var i = 0; i < s_fedTouchCount; i++)
        {
            var (id, position) = s_fedTouches[i];
            var phase = TouchPhase.Began;
            var delta = Vector2.Zero;
            for (var j = 0; j < s_previousCount; j++)
            {
                var before = s_previous[j];
                if (before.FingerId != id || before.Phase is TouchPhase.Ended or TouchPhase.Canceled) continue;
                delta = position - before.Position;
                phase = delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved;
                break;
            }
            s_touches[count++] = new Touch(id, position, delta, phase);
        }
        for (var j = 0; j < s_previousCount && count < MaxTouches; j++)
        {
            var before = s_previous[j];
            if (before.Phase is TouchPhase.Ended or TouchPhase.Canceled || IsFed(before.FingerId)) continue;
            s_touches[count++] = before with { DeltaPosition = Vector2.Zero, Phase = TouchPhase.Ended };
        }
        s_touchCount = count;
        s_fedTouchCount = 0;
    }

    private static bool IsFed(int id)
    {
        for (var i = 0; i < s_fedTouchCount; i++)
            if (s_fedTouches[i].Id == id) return true;
        return false;
    }

    internal static void Reset()
    {
        Array.Clear(s_fed);
        Array.Clear(s_held);
        Array.Clear(s_down);
        Array.Clear(s_up);
        s_fedWheel = 0;
        s_fedEscape = s_heldEscape = s_downEscape = s_upEscape = false;
        s_fedTouchCount = s_touchCount = s_previousCount = 0;
        MultiTouchEnabled = true;
        MousePosition = default;
        MouseScrollDelta = default;
        ScriptedFeed = null;
    }
}
