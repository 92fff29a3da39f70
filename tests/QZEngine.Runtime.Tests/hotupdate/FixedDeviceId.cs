using QZEngine.Runtime.HotUpdate;

namespace QZEngine.Runtime.Tests.HotUpdate;

/// <summary>A fixed device id in place of the SDK service's; the id holds a quote and a backslash, which the update check's JSON body must escape.</summary>
internal sealed class FixedDeviceId : ISDKDeviceIdSource
{
    public const string Id = "device-\"7\"\\x";

    public string? SDKDeviceID => Id;
}
