/*
 * Fixed texts that tell apart where a login attempt failed, from the update check through the
 * downloads to the game connection; as compile-time constants they are copied into assemblies that
 * use them, so changing one needs those rebuilt.
 */
namespace QZEngine.Runtime.SDK.Components;

/// <summary>The network-error kinds of the login funnel.</summary>
public static class AFNetworkError
{
    public const string CheckUpdateFailed = "check_update_failed";
    public const string RequestVersionListFailed = "request_version_list_failed";
    public const string ConnectWorldFailed = "connect_world_failed";
    public const string DownloadHotUpdateFailed = "download_hotupdate_failed";
    public const string DownloadDynamicFailed = "download_dynamic_failed";
    public const string ConnectGameFailed = "connect_game_failed";
    public const string CheckSessionFailed = "check_session_failed";
    public const string SocketLoginFailed = "socket_login_failed";
    public const string SocketFailed = "socket_failed";
}
