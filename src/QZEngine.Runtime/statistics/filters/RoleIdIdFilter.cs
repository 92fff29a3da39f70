using System.Text.Json.Nodes;
using QZEngine.Runtime.Services;

namespace QZEngine.Runtime.SDK.Components;

/// <summary>Adds "role_id" (the role id) to the payload of its events.</summary>
public sealed class RoleIdIdFilter : AFParamFilter
{
    public RoleIdIdFilter()
    {
        AddEvents(
            "log_guide_over",
            "network_error_desc",
            "login_process");
    }

    public override void AddParam(JsonObject obj) => AddChecked(obj, "role_id", QZServices.GetRequired<IUserDataService>().RoleID, "【AFEventFilter】AddParam role_id ", false);
}
