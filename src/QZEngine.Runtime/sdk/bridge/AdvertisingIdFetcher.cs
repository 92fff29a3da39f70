using Platform.Android;

#pragma warning disable IDE1006 // names fixed by the native SDK's contract
namespace Nimbrel;

/// <summary>
/// Asks the native SDK for the advertising id. The handler runs on the thread of the native answer, not
/// the main thread. Nothing in the shell calls it; it is offered to the game code.
/// </summary>
public sealed class AdvertisingIdFetcher
{
    /// <summary>The native SDK's fetcher class.</summary>
    public const string FetcherClassName = "nimbrel.sdk.AdvertisingIdFetcher";

    private Action<string?>? mCallback;

    public static void RequestAdvertisingId(Action<string?> handler) => new AdvertisingIdFetcher().DoRequestAdvertisingId(handler);

    public void DoRequestAdvertisingId(Action<string?> handler)
    {
        mCallback = handler;
        using var fetcher = new AndroidObject(FetcherClassName);
        fetcher.Call("requestAdvertisingId", new AdvertisingIdPluginCallback(OnAdvertisingIdReceived));
    }

    public void OnAdvertisingIdReceived(string? advertisingId) => mCallback?.Invoke(advertisingId);

    /// <summary>The long form; <paramref name="trackingEnabled"/> and <paramref name="errorMsg"/> are ignored.</summary>
    public void OnAdvertisingIdReceived(string? advertisingId, bool trackingEnabled, string? errorMsg) => mCallback?.Invoke(advertisingId);
}
#pragma warning restore IDE1006
