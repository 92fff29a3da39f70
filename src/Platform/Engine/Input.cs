using System.Numerics;

namespace Platform.Engine;

/// <summary>Pointer state of the current frame, fed by the host's input source before each tick.</summary>
public static class Input
{
    /// <summary>Mouse position in screen pixels, origin at the bottom left.</summary>
    public static Vector3 MousePosition { get; private set; }

    /// <summary>Sets the mouse state for the next frame (position in screen pixels, bottom-left origin).</summary>
    public static void FeedMouse(Vector2 position, bool leftDown, bool rightDown, bool middleDown, float wheel)
    {
        MousePosition = new Vector3(position, 0);
        _ = leftDown; _ = rightDown; _ = middleDown; _ = wheel;
    }
}
