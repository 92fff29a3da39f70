using Platform.Android;

#pragma warning disable IDE1006 // names fixed by the native SDK's contract
namespace Nimbrel;

/// <summary>The Android proxy of the native SDK's advertising-id callback interface; "onResult"(adid) reaches the handler on the native thread.</summary>
public sealed class AdvertisingIdPluginCallback : AndroidProxy
{
    public const string CallbackInterfaceName = "nimbrel.sdk.AdvertisingIdCallback";

    private readonly Action<string?>? mCallback;

    public AdvertisingIdPluginCallback(Action<string?>? callback) : base(CallbackInterfaceName) => mCallback = callback;

    public void onResult(string? adid) => mCallback?.Invoke(adid);
}
#pragma warning restore IDE1006
