namespace QZEngine.Runtime.SDK;

/// <summary>The receiving end of the native SDK's callbacks; the SDK service implements it. Main thread only.</summary>
public interface INativeSDKBridge
{
    /// <summary>Starts the native initialisation (the listener's first frame).</summary>
    void InitNativeSDK();

    /// <summary>A native result: the text of a JSON object with "code", "event_name", "message" and the event's fields.</summary>
    void ReceiveNativeSDKEvent(string data);

    void ReceiveDeviceEvent(string eventName, string? data);
}
