using System.Numerics;

namespace Platform.Engine;

/// <summary>One touch of the current frame: finger id, position in screen pixels (bottom-left origin), movement and phase.</summary>
public readonly record struct Touch(int FingerId, Vector2 Position, Vector2 DeltaPosition, TouchPhase Phase);
