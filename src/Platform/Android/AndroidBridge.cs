using Platform.Engine;

namespace Platform.Android;

/// <summary>Entry points of the Android bridge: the player class and its current activity, and messages from the Android side to scene objects.</summary>
public static class AndroidBridge
{
    /// <summary>The player's Android class; its static field <see cref="CurrentActivityField"/> holds the activity.</summary>
    public const string PlayerClassName = "com.qzshell.player.ShellPlayerActivity";

    public const string CurrentActivityField = "currentActivity";

    /// <summary>A new handle of the current activity (read from the player class, as callers on a device do).</summary>
    public static AndroidObject GetCurrentActivity()
    {
        using var player = new AndroidClass(PlayerClassName);
        return player.GetStatic<AndroidObject>(CurrentActivityField);
    }

    /// <summary>
    /// Sends a message from the Android side to the active scene object <paramref name="objectName"/>: its
    /// method <paramref name="methodName"/> receives <paramref name="message"/> on the main thread at the
    /// start of a later frame. Safe from any thread.
    /// </summary>
    public static void SendMessage(string objectName, string methodName, string message)
        => EngineMessages.Post(objectName, methodName, message);
}
