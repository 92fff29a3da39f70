using System.Text.Json.Nodes;
using QZEngine.Runtime.Services;

namespace QZEngine.Runtime.SDK.Components;

/// <summary>Adds "advertising_id" (the advertising id, when it matches the id pattern) to the payload of its events.</summary>
public sealed class AdvertisingIdFilter : AFParamFilter
{
    public AdvertisingIdFilter()
    {
        AddEvents(
            "check_update_begin",
            "check_update_end",
            "resource_update_begin",
            "resource_update_30per",
            "resource_update_60per",
            "resource_update_90per",
            "login_sdk_begin",
            "network_error_desc",
            "login_process");
    }

    public override void AddParam(JsonObject obj) => AddChecked(obj, "advertising_id", QZServices.GetRequired<INimbSDKService>().ADID, "【AFEventFilter】AddParam ：advertising_id ", true);
}
