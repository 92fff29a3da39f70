namespace Platform.Audio;

/// <summary>How a global parameter holds its value.</summary>
public enum AudioParameterKind : byte
{
    /// <summary>Any number.</summary>
    Continuous = 0,

    /// <summary>The index of one of its labels; it may be set by value or by label.</summary>
    Labelled = 1,
}
