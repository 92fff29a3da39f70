using System.Numerics;

namespace Platform.Engine;

/// <summary>Pointer state of the current frame, fed by the host's input source before each tick.</summary>
public static class Input
{
    private static readonly bool[] s_fed = new bool[3];
    private static readonly bool[] s_held = new bool[3];
    private static readonly bool[] s_down = new bool[3];
    private static readonly bool[] s_up = new bool[3];
    private static float s_fedWheel;

    /// <summary>Mouse position in screen pixels, origin at the bottom left.</summary>
    public static Vector3 MousePosition { get; private set; }

    /// <summary>Wheel movement of the current frame (y; x stays 0).</summary>
    public static Vector2 MouseScrollDelta { get; private set; }

    /// <summary>Sets the mouse state for the next frame (position in screen pixels, bottom-left origin).</summary>
    public static void FeedMouse(Vector2 position, bool leftDown, bool rightDown, bool middleDown, float wheel)
    {
        MousePosition = new Vector3(position, 0);
        s_fed[0] = leftDown;
        s_fed[1] = rightDown;
        s_fed[2] = middleDown;
        s_fedWheel += wheel;
    }

    /// <summary>True while the button (0 left, 1 right, 2 middle) is held.</summary>
    public static bool GetMouseButton(int button) => (uint)button < 3 && s_held[button];

    /// <summary>True in the frame the button went down.</summary>
    public static bool GetMouseButtonDown(int button) => (uint)button < 3 && s_down[button];

    /// <summary>True in the frame the button went up.</summary>
    public static bool GetMouseButtonUp(int button) => (uint)button < 3 && s_up[button];

    internal static void BeginFrame()
    {
        for (var i = 0; i < 3; i++)
        {
            s_down[i] = s_fed[i] && !s_held[i];
            s_up[i] = !s_fed[i] && s_held[i];
            s_held[i] = s_fed[i];
        }
        MouseScrollDelta = new Vector2(0, s_fedWheel);
        s_fedWheel = 0;
    }

    internal static void Reset()
    {
        Array.Clear(s_fed);
        Array.Clear(s_held);
        Array.Clear(s_down);
        Array.Clear(s_up);
        s_fedWheel = 0;
        MousePosition = default;
        MouseScrollDelta = default;
    }
}
