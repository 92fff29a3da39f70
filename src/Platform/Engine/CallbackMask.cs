namespace Platform.Engine;

/// <summary>Which callbacks a behaviour type overrides; the loop calls only those.</summary>
[Flags]
internal enum CallbackMask
{
    None = 0,
    Awake = 1 << 0,
    OnEnable = 1 << 1,
    Start = 1 << 2,
    FixedUpdate = 1 << 3,
    Update = 1 << 4,
    LateUpdate = 1 << 5,
    Focus = 1 << 6,
    Pause = 1 << 7,
    Quit = 1 << 8,
    OnDisable = 1 << 9,
    OnDestroy = 1 << 10,
    OnGui = 1 << 11,
    DrawGizmos = 1 << 12,
}
