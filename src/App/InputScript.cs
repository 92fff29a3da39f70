using System.Globalization;
using System.Numerics;
using Platform.Engine;
using Platform.Notifications;

namespace QZApplication.App;

/// <summary>
/// Scripted input played from the game entry on: one step a line, "FRAME tap X Y", "FRAME drag X1 Y1 X2 Y2 N"
/// (pressed at the first point, moved there over N frames, released), "FRAME wheel N X Y" (the wheel turned by N
/// with the pointer at X, Y), "FRAME back" (the back key held for three frames) and "FRAME notify" (a tap on the
/// newest notification the stand-in shows), and optionally "repeat P": every P frames the steps play again.
/// FRAME counts the game's frames from 0 at the entry; positions are phone-screen pixels from the top left (as the
/// screenshot shows them); "#" starts a comment. The pointer is fed as the mouse and finger 0 over the host's
/// devices, in the frame's input step. Main thread; allocation-free while it plays.
/// </summary>
internal sealed class InputScript : IDisposable
{
    private enum Kind
    {
        Tap,
        Drag,
        Wheel,
        Notify,
        Back,
    }

    private readonly record struct Step(int Frame, Kind What, Vector2 From, Vector2 To, int Frames);

    /// <summary>Frames a tap holds the pointer down.</summary>
    private const int TapFrames = 3;

    private readonly Step[] _steps;
    private readonly int _repeat;
    private readonly Func<bool> _entered;
    private readonly Action _feed;
    private int _frame = -1;

    private InputScript(Step[] steps, int repeat, Func<bool> entered)
    {
        _steps = steps;
        _repeat = repeat;
        _entered = entered;
        _feed = Feed;
    }

    /// <summary>Reads a script; on failure <paramref name="error"/> names the line and why.</summary>
    public static InputScript? Parse(string text, Func<bool> entered, out string error)
    {
        error = string.Empty;
        var steps = new List<Step>();
        var repeat = 0;
        var lines = text.Split('\n');
        for (var n = 0; n < lines.Length; n++)
        {
            var line = lines[n];
            var hash = line.IndexOf('#', StringComparison.Ordinal);
            if (hash >= 0) line = line[..hash];
            var words = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (words.Length == 0) continue;
            if (words[0] == "repeat" && words.Length == 2 && TryInt(words[1], out repeat) && repeat > 0) continue;
            if (!TryStep(words, out var step))
            {
                error = "input script line " + (n + 1).ToString(CultureInfo.InvariantCulture) + " is not a step: " + lines[n].Trim();
                return null;
            }
            steps.Add(step);
        }
        steps.Sort(static (a, b) => a.Frame.CompareTo(b.Frame));
        return new InputScript([.. steps], repeat, entered);
    }

    /// <summary>Starts feeding.</summary>
    public void Arm() => Input.ScriptedFeed = _feed;

    public void Dispose()
    {
        if (Input.ScriptedFeed == _feed) Input.ScriptedFeed = null;
    }

    private void Feed()
    {
        if (_frame < 0 && !_entered()) return;
        var frame = ++_frame;
        if (_repeat > 0) frame %= _repeat;
        var height = Screen.Height;
        foreach (var step in _steps)
        {
            var since = frame - step.Frame;
            if (since < 0) break;
            switch (step.What)
            {
                case Kind.Tap when since <= TapFrames:
                    Pointer(step.From, since < TapFrames, height);
                    break;
                case Kind.Drag when since <= step.Frames + 1:
                    var t = System.Math.Min(1f, since / (float)step.Frames);
                    Pointer(Vector2.Lerp(step.From, step.To, t), since <= step.Frames, height);
                    break;
                case Kind.Wheel when since == 0:
                    Input.FeedMouse(new Vector2(step.From.X, height - step.From.Y), false, false, false, step.To.X);
                    break;
                case Kind.Notify when since == 0:
                    TapNewestNotification();
                    break;
                case Kind.Back when since <= TapFrames:
                    Input.FeedKey(KeyCode.Escape, since < TapFrames);
                    break;
            }
        }
    }

    private static void Pointer(Vector2 topLeft, bool down, int height)
    {
        var position = new Vector2(topLeft.X, height - topLeft.Y);
        Input.FeedMouse(position, down, false, false, 0f);
        if (down) Input.FeedTouch(0, position);
    }

    private static void TapNewestNotification()
    {
        var standIn = NotificationStandIn.Current;
        var shown = standIn.Showing.Count > 0 ? standIn.Showing[^1] : standIn.Tray.Count > 0 ? standIn.Tray[^1] : null;
        if (shown is null)
        {
            Console.Out.WriteLine("input: no notification to tap");
            return;
        }
        Console.Out.WriteLine("input: tapped notification " + shown.Id.ToString(CultureInfo.InvariantCulture));
        standIn.Tap(shown.Id);
    }

    private static bool TryStep(string[] w, out Step step)
    {
        step = default;
        if (w.Length < 2 || !TryInt(w[0], out var frame) || frame < 0) return false;
        switch (w[1])
        {
            case "tap" when w.Length == 4 && TryPoint(w[2], w[3], out var at):
                step = new Step(frame, Kind.Tap, at, at, TapFrames);
                return true;
            case "drag" when w.Length == 7 && TryPoint(w[2], w[3], out var from) && TryPoint(w[4], w[5], out var to) && TryInt(w[6], out var frames) && frames > 0:
                step = new Step(frame, Kind.Drag, from, to, frames);
                return true;
            case "wheel" when w.Length == 5 && float.TryParse(w[2], NumberStyles.Float, CultureInfo.InvariantCulture, out var wheel) && TryPoint(w[3], w[4], out var over):
                step = new Step(frame, Kind.Wheel, over, new Vector2(wheel, 0f), 1);
                return true;
            case "notify" when w.Length == 2:
                step = new Step(frame, Kind.Notify, default, default, 1);
                return true;
            case "back" when w.Length == 2:
                step = new Step(frame, Kind.Back, default, default, TapFrames);
                return true;
            default:
                return false;
        }
    }

    private static bool TryInt(string text, out int value) => int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out value);

    private static bool TryPoint(string x, string y, out Vector2 point)
    {
        point = default;
        if (!float.TryParse(x, NumberStyles.Float, CultureInfo.InvariantCulture, out var px) ||
            !float.TryParse(y, NumberStyles.Float, CultureInfo.InvariantCulture, out var py)) return false;
        point = new Vector2(px, py);
        return true;
    }
}
