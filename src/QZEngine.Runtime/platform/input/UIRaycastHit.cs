using Platform.Engine;

namespace QZEngine.Runtime.Services;

/// <summary>One UI object under a screen position, with how its root canvas draws.</summary>
public readonly record struct UIRaycastHit(GameObject GameObject, UICanvasSpace CanvasSpace);
