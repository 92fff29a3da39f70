using Platform.Engine;
using QZEngine.Runtime.UI;

namespace Platform.UI;

/// <summary>
/// The component on every display object's scene object that names its display object. When it wakes, every
/// <see cref="UIObjectBehaviour"/> on that scene object without a display object gets this one, and each runs
/// <see cref="UIObjectBehaviour.DoAwake"/>.
/// </summary>
public sealed class DisplayObjectInfo : ScriptBehaviour
{
    private static readonly List<UIObjectBehaviour> s_behaviours = new();

    public DisplayObject? DisplayObject { get; internal set; }

    protected internal override void Awake()
    {
        var displayObject = DisplayObject;
        if (displayObject is null) return;
        GameObject.GetComponents(s_behaviours);
        try
        {
            for (var i = 0; i < s_behaviours.Count; i++)
            {
                var b = s_behaviours[i];
                b.displayObject ??= displayObject;
                b.DoAwake();
            }
        }
        finally
        {
            s_behaviours.Clear();
        }
    }
}
