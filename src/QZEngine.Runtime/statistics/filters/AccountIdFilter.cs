using System.Text.Json.Nodes;
using QZEngine.Runtime.Services;

namespace QZEngine.Runtime.SDK.Components;

/// <summary>Adds "account_id" (the account id) to the payload of its events.</summary>
public sealed class AccountIdFilter : AFParamFilter
{
    public AccountIdFilter()
    {
        AddEvents(s_loginFlowEvents);
    }

    public override void AddParam(JsonObject obj) => AddChecked(obj, "account_id", QZServices.GetRequired<IUserDataService>().AccountId, "【AFEventFilter】AddParam account_id ", false);
}
