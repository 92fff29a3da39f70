using System.Numerics;
using Platform.Engine;

namespace Platform.Gestures;

/// <summary>
/// One report of the <see cref="GestureRecognizer"/>. Positions are screen pixels with the origin at the bottom
/// left and y up, as every engine position; times are seconds of unscaled time.
/// </summary>
public readonly record struct Gesture
{
    /// <summary>Where the finger is (a two-finger gesture: the midpoint of its fingers).</summary>
    public Vector2 Position { get; init; }

    /// <summary>Where the gesture's touch began.</summary>
    public Vector2 StartPosition { get; init; }

    /// <summary>The movement this report stands for: the last frame's, or for a drag end the finger's last movement.</summary>
    public Vector2 DeltaPosition { get; init; }

    /// <summary>The recogniser's time step: the unscaled delta time of the frame.</summary>
    public float DeltaTime { get; init; }

    /// <summary>Seconds since the gesture's touch began.</summary>
    public float ActionTime { get; init; }

    /// <summary>The change of the distance between the two fingers in pixels: negative inwards, positive outwards.</summary>
    public float DeltaPinch { get; init; }

    /// <summary>Touches of the frame (an ending one included); 2 for the mouse's two-finger emulation.</summary>
    public int TouchCount { get; init; }

    /// <summary>The finger of a one-finger report; -1 for two-finger and emulated reports.</summary>
    public int FingerId { get; init; }

    /// <summary>The object picked where the gesture began (with auto-select on), or none.</summary>
    public GameObject? PickedObject { get; init; }

    /// <summary>The gesture began over an object of the UI toolkit's stage.</summary>
    public bool IsOverGui { get; init; }
}
