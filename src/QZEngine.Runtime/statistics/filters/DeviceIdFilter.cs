using System.Text.Json.Nodes;
using QZEngine.Runtime.Services;

namespace QZEngine.Runtime.SDK.Components;

/// <summary>Adds "device_id" (the native device id, when it matches the id pattern) to the payload of its events.</summary>
public sealed class DeviceIdFilter : AFParamFilter
{
    public DeviceIdFilter()
    {
        AddEvents(
            "check_update_begin",
            "check_update_end",
            "resource_update_begin",
            "resource_update_30per",
            "resource_update_60per",
            "resource_update_90per",
            "resource_update_end",
            "login_sdk_begin",
            "create_account",
            "login_sdk_end",
            "connect_gate_begin",
            "connect_gate_end",
            "connect_game_server_begin",
            "connect_game_server_end",
            "enter_game_scene",
            "create_role",
            "log_guide_over",
            "network_error_desc",
            "login_process");
    }

    public override void AddParam(JsonObject obj) => AddChecked(obj, "device_id", QZServices.GetRequired<INimbSDKService>().SDKDeviceID, "【AFEventFilter】AddParam device_id ", true);
}
