using System.Text.Json;
using System.Text.Json.Nodes;
using nimbrelsdk;
using Platform.Engine;
using QZEngine.Runtime.Services;
using EngineDebug = Platform.Engine.Debug;

namespace QZEngine.Runtime.SDK.Extend;

/// <summary>
/// The native SDK's callback behaviour on the app's main object. Its creation registers the object's name
/// with the native side and its first frame starts the native initialisation. It takes the engine messages
/// "NimbNativeBack", "OnNotificationAction" and "OnNimbNativeEventAction" (through
/// <see cref="IEngineMessageReceiver"/>, no other names) and hands them to <see cref="INativeSDKBridge"/>.
/// </summary>
public sealed class NimbSDKListener : NimbrelSDKListener, IEngineMessageReceiver
{
    private INativeSDKBridge? _nativeBridge;

    protected override void Awake()
    {
        EngineDebug.Log("=======NimbSDKListener  Awake=================");
        _nativeBridge = QZServices.GetRequired<INativeSDKBridge>();
        NimbrelSDK.getInstance().setListener(this);
    }

    protected override void Start() => _nativeBridge?.InitNativeSDK();

    public override void NimbNativeBack(string result) => _nativeBridge?.ReceiveNativeSDKEvent(result);

    public void OnNotificationAction(string info) => _nativeBridge?.ReceiveDeviceEvent("OnNotificationAction", info);

    /// <summary>A device event <c>{"event","data"}</c>; a text that is not such a JSON object is logged and dropped.</summary>
    public void OnNimbNativeEventAction(string info)
    {
        JsonObject? json;
        try
        {
            json = JsonNode.Parse(info) as JsonObject;
        }
        catch (JsonException)
        {
            json = null;
        }
        if (json is null)
        {
            EngineDebug.LogError("OnNimbNativeEventAction: the device event is not a JSON object; dropped");
            return;
        }
        _nativeBridge?.ReceiveDeviceEvent(Text(json["event"]) ?? string.Empty, Text(json["data"]));
    }

    void IEngineMessageReceiver.ReceiveEngineMessage(string methodName, string? text)
    {
        switch (methodName)
        {
            case "NimbNativeBack": NimbNativeBack(text ?? string.Empty); break;
            case "OnNotificationAction": OnNotificationAction(text ?? string.Empty); break;
            case "OnNimbNativeEventAction": OnNimbNativeEventAction(text ?? string.Empty); break;
            default: EngineDebug.LogWarning("NimbSDKListener: message " + methodName + " dropped"); break;
        }
    }

    private static string? Text(JsonNode? node) => node is null ? null
        : node.GetValueKind() == JsonValueKind.String ? node.GetValue<string>() : node.ToJsonString();
}
