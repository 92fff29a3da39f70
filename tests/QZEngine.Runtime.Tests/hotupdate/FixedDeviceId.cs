using QZEngine.Runtime.HotUpdate;

namespace QZEngine.Runtime.Tests.HotUpdate;

/// <summary>Stands in for the native SDK's device id, which another subsystem supplies; the id holds a quote and a backslash.</summary>
internal sealed class FixedDeviceId : ISDKDeviceIdSource
{
    public const string Id = "device-\"7\"\\x";

    public string? SDKDeviceID => Id;
}
