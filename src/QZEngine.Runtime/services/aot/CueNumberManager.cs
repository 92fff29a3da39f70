/*
 * Declares what a red-dot widget must offer, its numbered styles and the callback for a changed
 * number, next to a singleton manager whose bind and unbind calls throw at once, so no widget or
 * handler is kept.
 */
using QZEngine.Runtime.Meta;

namespace QZEngine.Runtime.Misc.Manager;

/// <summary>A placeholder red-dot binder; its operations are not implemented.</summary>
public class CueNumberManager : Singleton<CueNumberManager>
{
    /// <summary>The contract of a red-dot widget.</summary>
    public interface ICuePoint
    {
#pragma warning disable IDE1006 // Names kept as the runtime's contract with game code spells them.
        /// <summary>
        /// The new value comes before the old one; both are int, so swapped arguments still
        /// compile.
        /// </summary>
        void refreshCueNumber(string cueKey, int newValue, int oldValue);

        string getCueKey();

        void setCueKey(string cueKey);

        void setCallback(ValueChangeHandler valueChangeCallback);

        void showNumber(int num);

        /// <summary>
        /// An int argument picks this overload, a CuePointStyle the other.
        /// </summary>
        void setCtrType(int index);

        void setCtrType(CuePointStyle style);
#pragma warning restore IDE1006
    }

    public delegate void ValueChangeHandler(ICuePoint cuePoint, int newValue);

    public enum CuePointStyle
    {
        Red = 0,
        RedNumber = 1,
        GreenNumber = 2,
        Warning = 3,
        N = 4,
        Gift = 5,
        Replace = 6,
        Upgrade = 7,
        Small = 8,
        Small1 = 9,
    }

    /// <summary>
    /// Throws before looking at its arguments, so valueChangeHandler is not called.
    /// </summary>
    public void BindComponent(ICuePoint cuePoint, IEnumerable<string> keys, bool force, ValueChangeHandler valueChangeHandler) =>
        throw new NotImplementedException();

    public void BindTagComponent(ICuePoint cuePoint, string tag, bool force) => throw new NotImplementedException();

    public void UnbindComponent(ICuePoint cuePoint) => throw new NotImplementedException();
}
