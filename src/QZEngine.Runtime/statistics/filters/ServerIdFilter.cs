using System.Text.Json.Nodes;
using QZEngine.Runtime.Services;

namespace QZEngine.Runtime.SDK.Components;

/// <summary>Adds "serverId" (the server id) to the payload of its events.</summary>
public sealed class ServerIdFilter : AFParamFilter
{
    public ServerIdFilter()
    {
        AddEvents(
            "login_process");
    }

    public override void AddParam(JsonObject obj) => AddChecked(obj, "serverId", QZServices.GetRequired<IUserDataService>().ServerID, "【AFEventFilter】AddParam serverId ", false);
}
