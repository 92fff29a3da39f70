/*
 * Turns game events and network failures into login steps and sends them to the native SDK. Two
 * entry points translate a name through a shared table, and a third takes the step text directly.
 * All three check the same set of sent steps, then hand a JSON object to Send, which enriches it
 * through AFEventFilter, tracks it and records the step. The state is static and unlocked, so it
 * lasts across players until Reset clears it.
 */
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;
using nimbrelsdk;

namespace QZEngine.Runtime.SDK.Components;

#pragma warning disable IDE1006 // step names fixed by the funnel's contract
/// <summary>
/// The login funnel: game events and network-error kinds become numbered steps of the native event
/// "login_process", each sent at most once until <see cref="Reset"/> (run by every new statistics service).
/// A missing failure field is written as "". Main thread only.
/// </summary>
public static class AFLoginProcess
{
    public const string login_process = "login_process";

    /// <summary>
    /// The number is part of the text sent and of the duplicate check. The table leads to every
    /// step except 30 and 40, which can go out only through TrackLoginProcessFromGameEvent.
    /// </summary>
    public const string login_sdk_begin = "1_login_sdk_begin";
    public const string login_sdk_fail = "5_login_sdk_fail";
    public const string login_sdk_end = "10_login_sdk_end";
    public const string check_update_begin = "15_check_update_begin";
    public const string check_update_fail = "20_check_update_fail";
    public const string check_update_end = "25_check_update_end";
    public const string resource_decompression_begin = "30_resource_decompression_begin";
    public const string resource_decompression_fail = "35_resource_decompression_fail";
    public const string resource_decompression1_end = "40_resource_decompression1_end";
    public const string resource_update_begin = "45_resource_update_begin";
    public const string resource_update_fail = "50_resource_update_fail";
    public const string resource_update_end = "55_resource_update_end";
    public const string connect_world_request = "60_connect_world_request";
    public const string connect_world_fail = "65_connect_world_fail";
    public const string connect_game_request = "70_connect_game_request";
    public const string connect_game_fail = "75_connect_game_fail";
    public const string enter_game_scene = "80_enter_game_scene";
    public const string tcp_disconnect = "85_tcp_disconnect";

    private static readonly JsonSerializerOptions s_writer = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    /// <summary>
    /// Error kinds and event names share this table, so either lookup method accepts both. Matching
    /// is case-sensitive, and a name without an entry is ignored.
    /// </summary>
    private static readonly Dictionary<string, string> _loginProcessMapper = new(StringComparer.Ordinal)
    {
        ["check_update_failed"] = check_update_fail,
        ["request_version_list_failed"] = resource_decompression_fail,
        ["download_hotupdate_failed"] = resource_update_fail,
        ["connect_world_failed"] = connect_world_fail,
        ["connect_game_failed"] = connect_game_fail,
        ["socket_failed"] = tcp_disconnect,
        ["login_sdk_begin"] = login_sdk_begin,
        ["loginfailed"] = login_sdk_fail,
        ["login_sdk_end"] = login_sdk_end,
        ["check_update_begin"] = check_update_begin,
        ["check_update_end"] = check_update_end,
        ["resource_update_begin"] = resource_update_begin,
        ["resource_update_end"] = resource_update_end,
        ["connect_gate_begin"] = connect_world_request,
        ["connect_game_server_begin"] = connect_game_request,
        ["enter_game_scene"] = enter_game_scene,
    };

    /// <summary>
    /// Holds step texts such as "1_login_sdk_begin", not the event names that led to them.
    /// </summary>
    private static readonly HashSet<string> _reportedEvent = new(StringComparer.Ordinal);

    public static void Reset() => _reportedEvent.Clear();

    public static void FilterLoginProcessFromNetworkError(string errorType, string? failedUrl, string? detail, string? failedCodeStatus, string? requestParams = "")
    {
        // For example, "socket_failed" gives "85_tcp_disconnect"; a second one returns here until
        // Reset, even with another URL or code.
        if (!_loginProcessMapper.TryGetValue(errorType, out var step) || _reportedEvent.Contains(step)) return;
        var json = new JsonObject
        {
            ["step"] = step,
            ["failed_url"] = failedUrl ?? string.Empty,
            ["failed_description"] = detail ?? string.Empty,
            ["failed_code"] = failedCodeStatus ?? string.Empty,
            ["failed_url_parameter"] = requestParams ?? string.Empty,
        };
        Send(step, json);
    }

    public static void FilterLoginProcessFromGameEvent(string eventName)
    {
        if (!_loginProcessMapper.TryGetValue(eventName, out var step) || _reportedEvent.Contains(step)) return;
        Send(step, new JsonObject { ["step"] = step });
    }

    /// <summary>
    /// Skips the table: the argument must already be a numbered step, since a plain
    /// "login_sdk_begin" would be sent as it stands and counted apart from "1_login_sdk_begin".
    /// </summary>
    public static void TrackLoginProcessFromGameEvent(string step)
    {
        if (_reportedEvent.Contains(step)) return;
        Send(step, new JsonObject { ["step"] = step });
    }

    private static void Send(string step, JsonObject json)
    {
        // Filters are chosen by the shared event name, not by the step, so they treat all steps
        // alike.
        var payload = AFEventFilter.GetInstance().Process(login_process, json.ToJsonString(s_writer));
        NimbrelSDK.getInstance().trackEventMoreAttribute(login_process, payload);
        // Recorded only after the SDK call returns, so a step whose call throws can be sent again.
        _reportedEvent.Add(step);
    }
}
#pragma warning restore IDE1006
