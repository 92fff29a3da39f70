namespace QZEngine.Runtime.HotUpdate;

/// <summary>The native SDK's device id, sent as "device_id" of the update check. Looked up in the container at each check.</summary>
public interface ISDKDeviceIdSource
{
    /// <summary>The device id; none when the SDK has none.</summary>
    string? SDKDeviceID { get; }
}
