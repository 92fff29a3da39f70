using System.Text.Json.Nodes;
using QZEngine.Runtime.Services;

namespace QZEngine.Runtime.SDK.Components;

/// <summary>Adds "userName" (the user name) to the payload of its events.</summary>
public sealed class UserNameFilter : AFParamFilter
{
    public UserNameFilter()
    {
        AddEvents(
            "login_process");
    }

    public override void AddParam(JsonObject obj) => AddChecked(obj, "userName", QZServices.GetRequired<IUserDataService>().UserName, "【AFEventFilter】AddParam userName ", false);
}
