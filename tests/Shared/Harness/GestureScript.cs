using System.Globalization;
using System.Numerics;
using Platform.Engine;

namespace QZShell.Tests;

/// <summary>
/// Touch sequences fed to the engine's input frame by frame, each frame 0.125 s of real time (exact in binary, so
/// long-tap and double-tap timing is exact). Frames are separated by ";"; a frame lists fingers as "id:x,y",
/// the mouse with its right button held as "R:x,y", a wheel movement as "W:n", and "xN" repeats the frame N times;
/// an empty frame touches nothing. Positions are screen pixels from the bottom left.
/// </summary>
public static class GestureScript
{
    public const float FrameSeconds = 0.125f;

    public static void Run(string script)
    {
        foreach (var raw in script.Split(';'))
        {
            var tokens = raw.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            var repeat = 1;
            foreach (var token in tokens)
                if (token[0] == 'x') repeat = int.Parse(token.AsSpan(1), CultureInfo.InvariantCulture);
            for (var r = 0; r < repeat; r++)
            {
                Feed(tokens);
                FrameDriver.Tick(FrameSeconds);
            }
        }
    }

    private static void Feed(string[] tokens)
    {
        var mouse = Vector2.Zero;
        var right = false;
        var wheel = 0f;
        foreach (var token in tokens)
        {
            if (token[0] == 'x') continue;
            var colon = token.IndexOf(':');
            var head = token[..colon];
            var tail = token[(colon + 1)..];
            if (head == "W")
            {
                wheel += float.Parse(tail, CultureInfo.InvariantCulture);
                continue;
            }
            var comma = tail.IndexOf(',');
            var point = new Vector2(float.Parse(tail[..comma], CultureInfo.InvariantCulture), float.Parse(tail[(comma + 1)..], CultureInfo.InvariantCulture));
            if (head == "R")
            {
                mouse = point;
                right = true;
            }
            else
            {
                Input.FeedTouch(int.Parse(head, CultureInfo.InvariantCulture), point);
            }
        }
        Input.FeedMouse(mouse, false, right, false, wheel);
    }
}
