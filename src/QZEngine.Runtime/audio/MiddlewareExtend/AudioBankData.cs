using System.Text.Json.Nodes;
using Platform.Audio;

namespace QZEngine.Runtime.Audio.MiddlewareExtend;

/// <summary>A configured bank: its name (the runtime knows the loaded bank by it), the asset path of its bytes, whether it loads asynchronously, and its state.</summary>
public sealed class AudioBankData
{
    /// <summary>Builds the record from a bank entry; an entry without a "Name" text throws <see cref="FormatException"/>.</summary>
    public AudioBankData(JsonNode entry)
    {
        Name = AudioConfigJson.RequiredText(entry, "Name", "a bank entry");
        Path = AudioConfigJson.Text(entry, "FilePath");
        IsDynamicBank = AudioConfigJson.Bool(entry, "IsDynamic");
    }

    public string Name { get; }

    /// <summary>The asset path of the text asset holding the bank's bytes; none when the entry has no "FilePath" (its loads fail).</summary>
    public string? Path { get; }

    /// <summary>True: the bank is loaded asynchronously.</summary>
    public bool IsDynamicBank { get; }

    public BankState State { get; private set; }

    /// <summary>Whether the runtime has a bank of this name loaded.</summary>
    public bool IsBankLoaded() => AudioRuntime.IsBankLoaded(Name);

    public bool IsInLoadingState() => State == BankState.Loading;

    public void SetState(BankState state) => State = state;

    /// <summary>Asks the runtime to unload the bank (harmless when it is not loaded) and returns to <see cref="BankState.None"/>.</summary>
    public void Unload()
    {
        AudioRuntime.UnloadBank(Name);
        State = BankState.None;
    }
}
