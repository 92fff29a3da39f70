using Platform.Engine;

namespace QZEngine.Runtime.Utils;

/// <summary>
/// Device facilities the engine stand-in does not offer (the advertising identifier and the iOS device
/// generation), kept here so the device service has one place to ask. A backend may replace them at start.
/// </summary>
public static class DeviceFacilities
{
    /// <summary>
    /// Asks for the advertising identifier and answers (identifier, tracking enabled, error text). The desktop
    /// has none: the default answers at once with the empty identifier.
    /// </summary>
    public static Action<Action<string, bool, string>> RequestAdvertisingIdentifier { get; set; } = DefaultRequestAdvertisingIdentifier;

    /// <summary>The iOS device generation name ("Simulator..." on a simulator); the profile's device model.</summary>
    public static Func<string> IOSDeviceGeneration { get; set; } = static () => SystemInfo.DeviceModel;

    /// <summary>Puts every hook back to its default, for tests.</summary>
    public static void Reset()
    {
        RequestAdvertisingIdentifier = DefaultRequestAdvertisingIdentifier;
        IOSDeviceGeneration = static () => SystemInfo.DeviceModel;
    }

    private static void DefaultRequestAdvertisingIdentifier(Action<string, bool, string> answer) => answer(string.Empty, false, string.Empty);
}
