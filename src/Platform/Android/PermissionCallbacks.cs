namespace Platform.Android;

/// <summary>The three answers of a runtime-permission request; each handler receives the permission name, on the main thread.</summary>
public sealed class PermissionCallbacks
{
    public event Action<string>? PermissionGranted;

    public event Action<string>? PermissionDenied;

    public event Action<string>? PermissionDeniedAndDontAskAgain;

    internal void Raise(PermissionState answer, string permission)
    {
        var handler = answer switch
        {
            PermissionState.Granted => PermissionGranted,
            PermissionState.Denied => PermissionDenied,
            _ => PermissionDeniedAndDontAskAgain,
        };
        handler?.Invoke(permission);
    }
}
