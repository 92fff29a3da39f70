using Platform.Android;

namespace Nimbrel;

/// <summary>The Android proxy of the native SDK's advertising-id callback interface; "onResult"(adid) reaches the handler on the native thread.</summary>
public sealed class AdvertisingIdPluginCallback : AndroidProxy
{
    public const string CallbackInterfaceName = "nimbrel.sdk.AdvertisingIdCallback";

    private readonly Action<string?>? mCallback;

    public AdvertisingIdPluginCallback(Action<string?>? callback) : base(CallbackInterfaceName) => mCallback = callback;

    public void onResult(string? adid) => mCallback?.Invoke(adid);
}
