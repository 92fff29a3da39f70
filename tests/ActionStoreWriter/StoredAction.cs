using MessagePack;
using QZGame.Runtime.ActionReporter;

namespace ActionStoreWriter;

/// <summary>The action type of the store tests: a sequence number and an id, compared by both.</summary>
[MessagePackObject]
public sealed record StoredAction : IPlayerAction
{
    [Key(0)]
    public int Seq { get; set; }

    [Key(1)]
    public string UUID { get; set; } = "";

    [IgnoreMember]
    public bool IsReported { get; set; }

    public static StoredAction Of(int seq) => new() { Seq = seq, UUID = "action-" + seq };

    public bool Equals(StoredAction? other) => other is not null && other.Seq == Seq && other.UUID == UUID;

    public override int GetHashCode() => HashCode.Combine(Seq, UUID);
}
