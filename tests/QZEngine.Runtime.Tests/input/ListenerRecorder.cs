/*
 * Turns the many differently shaped events of a GestureListener into one list that tests can
 * compare. The constructor subscribes a handler per event, and each handler passes a name and its
 * arguments to Add. Counts reduces that list to totals, and Parse builds the same kind of
 * dictionary from an expected text, so the two can be compared directly.
 */
using QZEngine.Runtime.Inputs;

namespace QZEngine.Runtime.Tests.Inputs;

/// <summary>Records every gesture event of one listener (not the per-frame delta time) by its name without "On"/"Event", with its arguments.</summary>
internal sealed class ListenerRecorder
{
    /// <summary>
    /// Kept in the order raised; events without arguments carry an empty array.
    /// </summary>
    public readonly List<(string Name, float[] Args)> Events = new();

    /// <summary>
    /// Events raised before construction are missed, and the handlers stay attached for as long as
    /// the listener keeps them.
    /// </summary>
    public ListenerRecorder(GestureListener l)
    {
        l.OnTouchStartEvent += (x, y) => Add("TouchStart", x, y);
        l.OnTouchDownEvent += (x, y) => Add("TouchDown", x, y);
        l.OnTouchUpEvent += (x, y) => Add("TouchUp", x, y);
        l.OnSimpleTapEvent += (x, y) => Add("SimpleTap", x, y);
        l.OnDoubleTapEvent += (x, y) => Add("DoubleTap", x, y);
        l.OnLongTapStartEvent += (x, y) => Add("LongTapStart", x, y);
        l.OnLongTapEvent += (x, y, t) => Add("LongTap", x, y, t);
        l.OnLongTapEndEvent += () => Add("LongTapEnd");
        l.OnDragStartEvent += (x, y) => Add("DragStart", x, y);
        l.OnDragEvent += (x, y) => Add("Drag", x, y);
        l.OnDragEndEvent += (x, y, dx, dy) => Add("DragEnd", x, y, dx, dy);
        l.OnSwipeStartEvent += (x, y) => Add("SwipeStart", x, y);
        l.OnSwipeEvent += (x, y) => Add("Swipe", x, y);
        l.OnSwipeEndEvent += (x, y) => Add("SwipeEnd", x, y);
        l.OnPinchEvent += (d, t) => Add("Pinch", d, t);
        l.OnPinchInEvent += (d, t) => Add("PinchIn", d, t);
        l.OnPinchOutEvent += (d, t) => Add("PinchOut", d, t);
        l.OnPinchEndEvent += () => Add("PinchEnd");
        l.OnTouchStart2FingersEvent += () => Add("TouchStart2Fingers");
        l.OnTouchEnd2FingersEvent += () => Add("TouchEnd2Fingers");
        l.OnSwipe2FingersStartEvent += () => Add("Swipe2FingersStart");
        l.OnSwipe2FingersEvent += () => Add("Swipe2Fingers");
        l.OnSwipe2FingersEndEvent += () => Add("Swipe2FingersEnd");
        l.OnCancelEvent += () => Add("Cancel");
        l.OnCancel2FingersEvent += () => Add("Cancel2Fingers");
        l.OnOverUIElementEvent += () => Add("OverUIElement");
        l.OnUIElementTouchUpEvent += () => Add("UIElementTouchUp");
    }

    private void Add(string name, params float[] args) => Events.Add((name, args));

    /// <summary>How many times each event was raised.</summary>
    public SortedDictionary<string, int> Counts()
    {
        // Ordinal sorting here and in Parse gives both dictionaries the same order, so an expected
        // text may list its names in any order.
        var counts = new SortedDictionary<string, int>(StringComparer.Ordinal);
        // A name not seen yet reads as 0, so its first event stores 1.
        foreach (var (name, _) in Events) counts[name] = counts.GetValueOrDefault(name) + 1;
        return counts;
    }

    /// <summary>Counts written as "Name=n Name=n".</summary>
    public static SortedDictionary<string, int> Parse(string counts)
    {
        var parsed = new SortedDictionary<string, int>(StringComparer.Ordinal);
        foreach (var pair in counts.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var eq = pair.IndexOf('=');
            // "LongTap=3" splits at index 7 into "LongTap" and 3. A repeated name makes Add throw,
            // and a pair without "=" fails on the range, so a mistyped expectation can't pass
            // unnoticed.
            parsed.Add(pair[..eq], int.Parse(pair[(eq + 1)..], System.Globalization.CultureInfo.InvariantCulture));
        }
        return parsed;
    }

    /// <summary>
    /// Throws InvalidOperationException when no event of that name was recorded.
    /// </summary>
    public float[] Last(string name) => Events.Last(e => e.Name == name).Args;
}
