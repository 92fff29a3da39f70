using System.Text.Json.Nodes;
using QZEngine.Runtime.Services;

namespace QZEngine.Runtime.SDK.Components;

/// <summary>Adds "device_id" (the native device id, when it matches the id pattern) to the payload of its events.</summary>
public sealed class DeviceIdFilter : AFParamFilter
{
    public DeviceIdFilter()
    {
        AddEvents(s_loginFlowEvents);
    }

    public override void AddParam(JsonObject obj) => AddChecked(obj, "device_id", QZServices.GetRequired<INimbSDKService>().SDKDeviceID, "【AFEventFilter】AddParam device_id ", true);
}
