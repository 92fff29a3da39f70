using System.Numerics;
using QZEngine.Runtime.Meta;

namespace QZEngine.Runtime.Services;

/// <summary>
/// The touches of the current frame, or the left mouse button where there are none, as <see cref="TouchInfo"/>
/// records. The plain forms honour the global touch switch; the "DiscardGlobal" forms ignore it. Main thread only.
/// </summary>
public interface IInputService : IService
{
    bool IsTouchEnabled { get; }

    /// <summary>0 while the global switch is off, else <see cref="TouchCountDiascardGlobal"/>.</summary>
    int TouchCount { get; }

    /// <summary>The touches of this frame; with none, 1 when the left mouse button went down, is held or went up this frame.</summary>
    int TouchCountDiascardGlobal { get; }

    /// <summary>While the switch is off: forgets every start position, gives the empty record and false; else <see cref="GetTouchDiscardGlobal"/>.</summary>
    bool GetTouch(int index, out TouchInfo info);

    /// <summary>The touch at <paramref name="index"/> (below 10); at or beyond the count, forgets every start position, gives the empty record and false.</summary>
    bool GetTouchDiscardGlobal(int index, out TouchInfo info);

    /// <summary>The mouse wheel's movement of this frame.</summary>
    Vector2 MouseScrollDelta { get; }
}
