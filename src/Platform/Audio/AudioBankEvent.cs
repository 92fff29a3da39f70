namespace Platform.Audio;

/// <summary>One event of a bank: its GUID, the index of its clip in the bank, its bus and whether it streams.</summary>
public readonly record struct AudioBankEvent(Guid Id, int Clip, AudioBus Bus, bool Streamed);
