using Platform.Android;
using EngineDebug = Platform.Engine.Debug;

#pragma warning disable IDE1006 // names fixed by the native SDK's contract
namespace nimbrelsdk;

/// <summary>
/// The Android layer of the native SDK: calls by method name on the current activity, read once when the
/// layer is made. Without an activity (none set, or a player that is not Android) every call writes
/// "{method} error, current activity is null" to the engine console once per method and answers none or
/// false; nothing throws. Failures of the Android side (a wrong signature) reach the caller. Main thread only.
/// </summary>
public sealed class NimbrelEngineSupportAndroid
{
    /// <summary>The activity method that registers the name of the callback object.</summary>
    public const string RegisterCallbackMethod = "registerCallbackObject";

    private static NimbrelEngineSupportAndroid? s_instance;

    private readonly AndroidObject? ao;
    private readonly HashSet<string> _reportedMissing = new(StringComparer.Ordinal);

    private NimbrelEngineSupportAndroid()
    {
        try
        {
            using var player = new AndroidClass(AndroidBridge.PlayerClassName);
            ao = player.GetStatic<AndroidObject?>(AndroidBridge.CurrentActivityField);
        }
        catch (AndroidBridgeException e)
        {
            EngineDebug.LogError("NimbrelEngineSupportAndroid: no current activity: " + e.Message);
        }
    }

    public static NimbrelEngineSupportAndroid Instance => s_instance ??= new NimbrelEngineSupportAndroid();

    /// <summary>Whether the layer has an activity to call.</summary>
    public bool HasActivity => ao is not null;

    /// <summary>Forgets the layer; the next use reads the activity again. For tests.</summary>
    internal static void ResetForTests() => s_instance = null;

    public void Call(string method, params object?[] args)
    {
        if (Missing(method)) return;
        ao!.Call(method, args);
    }

    public string? CallString(string method, params object?[] args)
        => Missing(method) ? null : ao!.Call<string?>(method, args);

    public bool CallBool(string method, params object?[] args)
        => !Missing(method) && ao!.Call<bool>(method, args);

    /// <summary>Null for a null or empty key, without a call; else the text of "getConfigValue"(key).</summary>
    public string? getConfigValue(string? key)
        => string.IsNullOrEmpty(key) ? null : CallString("getConfigValue", key);

    /// <summary>Registers the callback object's name with the native side (the registration steps of the listener).</summary>
    public void setListener(NimbrelSDKListener? listener)
    {
        if (listener is null || !listener)
        {
            EngineDebug.LogError("set NimbrelSDKListener error, listener is null");
            return;
        }
        var name = listener.GameObject.Name;
        EngineDebug.Log("gameObject is " + name);
        if (ao is null)
        {
            EngineDebug.LogError("setListener error, current activity is null");
            return;
        }
        ao.Call(RegisterCallbackMethod, name);
    }

    private bool Missing(string method)
    {
        if (ao is not null) return false;
        if (_reportedMissing.Add(method)) EngineDebug.LogError(method + " error, current activity is null");
        return true;
    }
}
#pragma warning restore IDE1006
