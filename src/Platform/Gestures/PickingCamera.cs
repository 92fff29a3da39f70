using Platform.Engine;

namespace Platform.Gestures;

/// <summary>A camera that <see cref="GestureRecognizer.GetGameObjectAt"/> picks through; UI cameras are tried first.</summary>
public readonly record struct PickingCamera(Camera Camera, bool IsGui);
