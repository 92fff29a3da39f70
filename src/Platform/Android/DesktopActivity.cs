namespace Platform.Android;

/// <summary>
/// The current activity on the desktop: every method the system calls on it by name is registered here with
/// its signature (each stand-in adds its own through <c>Register</c>); unknown names and wrong argument types
/// raise <see cref="AndroidBridgeException"/>. Calls are journaled in <see cref="AndroidRuntime.Journal"/>.
/// </summary>
public sealed class DesktopActivity : DesktopObject
{
    internal DesktopActivity() : base(AndroidBridge.PlayerClassName)
    {
    }

    /// <summary>The activity of the running desktop player.</summary>
    public static DesktopActivity Current => AndroidRuntime.Activity;
}
