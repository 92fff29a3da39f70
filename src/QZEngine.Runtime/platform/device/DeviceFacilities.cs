using Platform.Engine;

namespace QZEngine.Runtime.Utils;

/// <summary>
/// Device facilities the engine stand-in does not offer (multi-touch switch, clipboard, advertising
/// identifier, ASTC support, the iOS device generation), kept here so the device service has one place
/// to ask. A backend may replace the clipboard and advertising hooks at start.
/// </summary>
public static class DeviceFacilities
{
    private static readonly object s_gate = new();
    private static string s_clipboard = string.Empty;

    /// <summary>Whether the input takes more than one touch at a time.</summary>
    public static bool MultiTouchEnabled { get; set; } = true;

    /// <summary>Puts text on the system clipboard; the default keeps it in the process.</summary>
    public static Action<string> SetClipboardText { get; set; } = DefaultSetClipboard;

    /// <summary>Reads the system clipboard; the default reads what <see cref="SetClipboardText"/> kept.</summary>
    public static Func<string> GetClipboardText { get; set; } = DefaultGetClipboard;

    /// <summary>
    /// Asks for the advertising identifier and answers (identifier, tracking enabled, error text). The desktop
    /// has none: the default answers at once with the empty identifier.
    /// </summary>
    public static Action<Action<string, bool, string>> RequestAdvertisingIdentifier { get; set; } = DefaultRequestAdvertisingIdentifier;

    /// <summary>Whether the GPU decodes ASTC of the given block size (4, 5, 6, 8, 10 or 12); the phone profiles do.</summary>
    public static Func<int, bool> SupportsAstc { get; set; } = DefaultSupportsAstc;

    /// <summary>The iOS device generation name ("Simulator..." on a simulator); the profile's device model.</summary>
    public static Func<string> IOSDeviceGeneration { get; set; } = static () => SystemInfo.DeviceModel;

    /// <summary>Puts every hook and switch back to its default, for tests.</summary>
    public static void Reset()
    {
        MultiTouchEnabled = true;
        SetClipboardText = DefaultSetClipboard;
        GetClipboardText = DefaultGetClipboard;
        RequestAdvertisingIdentifier = DefaultRequestAdvertisingIdentifier;
        SupportsAstc = DefaultSupportsAstc;
        IOSDeviceGeneration = static () => SystemInfo.DeviceModel;
        lock (s_gate) s_clipboard = string.Empty;
    }

    private static void DefaultSetClipboard(string text)
    {
        lock (s_gate) s_clipboard = text ?? string.Empty;
    }

    private static string DefaultGetClipboard()
    {
        lock (s_gate) return s_clipboard;
    }

    private static void DefaultRequestAdvertisingIdentifier(Action<string, bool, string> answer) => answer(string.Empty, false, string.Empty);

    private static bool DefaultSupportsAstc(int blockSize) => Application.IsMobilePlatform;
}
