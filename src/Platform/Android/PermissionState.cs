namespace Platform.Android;

/// <summary>What the user answers to a runtime-permission request on the desktop.</summary>
public enum PermissionState
{
    Granted = 0,
    Denied = 1,
    DeniedAndDontAskAgain = 2,
}
