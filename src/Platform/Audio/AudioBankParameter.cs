namespace Platform.Audio;

/// <summary>A global parameter a bank declares: its name, kind, effect on the mix, value at load and labels (labelled only).</summary>
public sealed record AudioBankParameter(string Name, AudioParameterKind Kind, AudioParameterEffect Effect, float Default, IReadOnlyList<string> Labels);
