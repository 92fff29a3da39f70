using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using QZEngine.Runtime.Meta;
using QZEngine.Runtime.Services;
using QZEngine.Runtime.Utils;

namespace QZEngine.Runtime.SDK.Components;

/// <summary>
/// The base of the parameter filters: the set of events a filter serves, and the id check. The pattern is
/// lower-case hexadecimal in the 8-4-4-4-12 form, matched against the whole text (ASCII digits only; no
/// match before a trailing line break). Main thread only.
/// </summary>
public abstract partial class AFParamFilter : IAFParamFilter
{
#pragma warning disable IDE1006 // the pattern's name
    protected const string uuid_pattern = @"^[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}\z";
#pragma warning restore IDE1006

    /// <summary>
    /// The nineteen events of the login flow and milestones that the device-id and account-id filters serve
    /// (every default event but "loginfailed").
    /// </summary>
    private protected static readonly string[] s_loginFlowEvents =
    [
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
        "login_process",
    ];

    private readonly HashSet<string> _events = new(StringComparer.Ordinal);

    /// <summary>The logger keyed "SDK", looked up at every use.</summary>
    protected static IQZLogger Log => QZServices.GetRequired<IQZLogger>(LoggerKeys.SDK);

    public virtual void ProcessParam(string eventName, JsonObject obj)
    {
        if (_events.Contains(eventName)) AddParam(obj);
    }

    public virtual bool InFilter(string eventName) => _events.Contains(eventName);

    public abstract void AddParam(JsonObject obj);

    protected void AddEvent(string eventName) => _events.Add(eventName);

    protected void AddEvents(params string[] eventNames)
    {
        foreach (var name in eventNames) _events.Add(name);
    }

    protected static bool UUIDMatch(string? text) => text is not null && UuidRegex().IsMatch(text);

    /// <summary>Adds <paramref name="key"/> with a value that is not empty (and passes <paramref name="checkPattern"/> when asked), logging as the filters do.</summary>
    protected static void AddChecked(JsonObject obj, string key, string? value, string addedLine, bool checkPattern)
    {
        if (string.IsNullOrEmpty(value))
        {
            Log.Error("【AFEventFilter】Invalid " + key);
            return;
        }
        if (checkPattern && !UUIDMatch(value))
        {
            Log.Error("【AFEventFilter】Invalid " + key + " " + value);
            return;
        }
        Log.Info(addedLine + value);
        obj[key] = value;
    }

    [GeneratedRegex(uuid_pattern, RegexOptions.CultureInvariant)]
    private static partial Regex UuidRegex();
}
