using System.Text.Json.Nodes;
using QZEngine.Runtime.Services;

namespace QZEngine.Runtime.SDK.Components;

/// <summary>Adds "deviceOS" (the device OS as the device service names it) to the payload of its events.</summary>
public sealed class DeviceOSFilter : AFParamFilter
{
    public DeviceOSFilter()
    {
        AddEvents(
            "login_process");
    }

    public override void AddParam(JsonObject obj) => AddChecked(obj, "deviceOS", QZServices.GetRequired<ISDKDeviceService>().GetDeviceOS(), "【AFEventFilter】AddParam deviceOS ", false);
}
