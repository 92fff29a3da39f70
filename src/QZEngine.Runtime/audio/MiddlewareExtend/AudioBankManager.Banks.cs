using Platform.Audio;
using Platform.Engine;
using Platform.Tasks;
using QZEngine.Runtime.Meta;
using QZEngine.Runtime.Services;

namespace QZEngine.Runtime.Audio.MiddlewareExtend;

public sealed partial class AudioBankManager
{
    private const string SyncLine = "LoadBankSync Fmod bank ";
    private const string AsyncLine = "LoadBankAsync Fmod bank ";

    /// <summary>Loads the master bank synchronously, whatever its "IsDynamic" says.</summary>
    public void LoadMasterBank() => LoadBankSync(_masterBank, null);

    /// <summary>Loads each of "pre_music", "pre_ui", "pre_guide" that is configured, in this order.</summary>
    public void LoadAllBaseBanks()
    {
        foreach (var name in auto_load_banks)
        {
            if (_audioBankDatas.ContainsKey(name)) LoadBank(name, null);
        }
    }

    /// <summary>Configured and loaded in the runtime.</summary>
    public bool IsBankLoaded(string bankName) =>
        bankName is not null && _audioBankDatas.TryGetValue(bankName, out var bank) && bank.IsBankLoaded();

    /// <summary>
    /// Loads a configured bank: a dynamic one asynchronously (its state <see cref="BankState.Loading"/> meanwhile),
    /// any other at once. Does nothing, without calling back, for a bank not configured, loaded or loading.
    /// </summary>
    public void LoadBank(string bankName, Action<bool>? onLoadedCallback = null)
    {
        if (bankName is null || !_audioBankDatas.TryGetValue(bankName, out var bank) || bank.IsBankLoaded() || bank.IsInLoadingState()) return;
        if (bank.IsDynamicBank)
        {
            bank.SetState(BankState.Loading);
            LoadBankAsync(bank, onLoadedCallback);
        }
        else
        {
            LoadBankSync(bank, onLoadedCallback);
        }
    }

    /// <summary>Loads the bank from its text asset now; the callback hears whether the runtime has it loaded.</summary>
    public void LoadBankSync(AudioBankData? bankInfo, Action<bool>? onLoadedCallback)
    {
        if (bankInfo is null || bankInfo.IsBankLoaded()) return;
        var loader = QZServices.GetRequired<IUniBundleService>().Loader;
        var asset = bankInfo.Path is null ? null : loader.GetAsset<TextAsset>(bankInfo.Path, Priority.Normal);
        Finish(bankInfo, asset, loader, SyncLine);
        onLoadedCallback?.Invoke(bankInfo.IsBankLoaded());
    }

    /// <summary>
    /// Starts loading the bank from its text asset on the frame loop and returns; the callback hears whether the
    /// runtime has it loaded. An error on the way ends the bank in <see cref="BankState.Error"/>, logged.
    /// </summary>
    public void LoadBankAsync(AudioBankData? bankInfo, Action<bool>? onLoadedCallback) => LoadBankAsyncCore(bankInfo, onLoadedCallback).Forget();

    /// <summary>Unloads a configured bank that the runtime has loaded, back to <see cref="BankState.None"/>.</summary>
    public void UnloadBank(string bankName)
    {
        if (bankName is null || !_audioBankDatas.TryGetValue(bankName, out var bank) || !bank.IsBankLoaded()) return;
        bank.Unload();
        Logger.Info("UnloadBank Fmod bank " + bankName + " success.");
    }

    /// <summary>
    /// Clears <paramref name="data"/>; true with the event when its banks are loaded. Otherwise asks for each of
    /// its banks and answers false, also when they loaded during this call; an unknown event is logged.
    /// </summary>
    public bool EnsureEventPrepared(string eventName, out AudioEventData? data)
    {
        data = null;
        if (eventName is null || !_audioEventDatas.TryGetValue(eventName, out var found))
        {
            Logger.Error("EnsureEventPrepared event " + eventName + " not exist.");
            return false;
        }

        if (found.IsEventPrepared())
        {
            data = found;
            return true;
        }

        foreach (var bankName in found.Banks)
        {
            Logger.Info("EnsureEventPrepared Fmod bank " + bankName + " loaded.");
            LoadBank(bankName, null);
        }

        return false;
    }

    private async Task LoadBankAsyncCore(AudioBankData? bankInfo, Action<bool>? onLoadedCallback)
    {
        if (bankInfo is null || bankInfo.IsBankLoaded()) return;
        try
        {
            var loader = QZServices.GetRequired<IUniBundleService>().Loader;
            var asset = bankInfo.Path is null ? null : await loader.GetAssetAsync<TextAsset>(bankInfo.Path, Priority.Normal);
            Finish(bankInfo, asset, loader, AsyncLine);
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            // Left in Loading, the bank would refuse every later request; Error lets the next one try again.
            bankInfo.SetState(BankState.Error);
            Logger.Info(AsyncLine + bankInfo.Name + " load failed.");
            Logger.Error(AsyncLine + bankInfo.Name + " failed: " + e.Message);
        }
        catch (OperationCanceledException)
        {
            bankInfo.SetState(BankState.Error);
            Logger.Info(AsyncLine + bankInfo.Name + " load failed.");
        }

        onLoadedCallback?.Invoke(bankInfo.IsBankLoaded());
    }

    /// <summary>Loads the asset's bytes into the runtime under the asset's name; the state follows what the runtime then reports.</summary>
    private static void Finish(AudioBankData bankInfo, TextAsset? asset, IAssetLoader loader, string line)
    {
        if (asset is null)
        {
            bankInfo.SetState(BankState.Error);
            Logger.Info(line + bankInfo.Name + " load failed.");
            return;
        }

        try
        {
            AudioRuntime.LoadBank(asset.Bytes, asset.Name);
        }
        finally
        {
            loader.ReleaseAssetByName<TextAsset>(bankInfo.Path!, 1);
        }

        if (bankInfo.IsBankLoaded())
        {
            bankInfo.SetState(BankState.Loaded);
            Logger.Info(line + bankInfo.Name + " loaded.");
        }
        else
        {
            bankInfo.SetState(BankState.Error);
            Logger.Info(line + bankInfo.Name + " load failed.");
        }
    }
}
