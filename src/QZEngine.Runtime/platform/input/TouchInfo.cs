using System.Numerics;
using Platform.Engine;

namespace QZEngine.Runtime.Services;

/// <summary>
/// One touch (or the left mouse button) as the input service reads it. <see cref="Moved"/> holds once the touch
/// went further than the drag threshold from where it began, until it ends; the two UI flags are the
/// classification made when it began. The default value (phase Began at 0,0, no flags) is the empty answer.
/// </summary>
public readonly record struct TouchInfo(TouchPhase Phase, Vector2 Position, bool Moved, bool IsOnScreenUI, bool IsOnWorldUI);
