/*
 * Gathers attribution event names as compile-time constants, with no state or logic. Ten of them,
 * such as connect_gate_begin, are also keys in the lookup table of AFLoginProcess, which turns
 * them into numbered login steps. That table spells its keys as literals, so a text changed here
 * must be changed there too or the step is no longer found.
 */
namespace QZEngine.Runtime.SDK.Components;

#pragma warning disable IDE1006 // event names fixed by the attribution contract
/// <summary>The default attribution events, each named as its text.</summary>
public static class AFDefaultEvents
{
    public const string check_update_begin = "check_update_begin";
    public const string check_update_end = "check_update_end";
    public const string resource_update_begin = "resource_update_begin";
    /// <summary>
    /// The three percentage marks have no entry in the AFLoginProcess table, so
    /// FilterLoginProcessFromGameEvent returns without sending for them.
    /// </summary>
    public const string resource_update_30per = "resource_update_30per";
    public const string resource_update_60per = "resource_update_60per";
    public const string resource_update_90per = "resource_update_90per";
    public const string resource_update_end = "resource_update_end";
    public const string login_sdk_begin = "login_sdk_begin";
    public const string loginfailed = "loginfailed";
    public const string create_account = "create_account";
    public const string login_sdk_end = "login_sdk_end";
    public const string connect_gate_begin = "connect_gate_begin";
    public const string connect_gate_end = "connect_gate_end";
    public const string connect_game_server_begin = "connect_game_server_begin";
    public const string connect_game_server_end = "connect_game_server_end";
    public const string enter_game_scene = "enter_game_scene";
    public const string create_role = "create_role";
    public const string log_guide_over = "log_guide_over";
    public const string network_error_desc = "network_error_desc";
    public const string login_process = "login_process";
}
#pragma warning restore IDE1006
