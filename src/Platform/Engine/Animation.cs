namespace Platform.Engine;

/// <summary>The legacy clip player: plays clips by name; the stand-in keeps the last clip asked for and counts its plays.</summary>
public sealed class Animation : Behaviour
{
    /// <summary>The clip name of the last <see cref="Play(string)"/>, or null before the first.</summary>
    public string? LastPlayed { get; private set; }

    /// <summary>How many times <see cref="Play(string)"/> ran on this component.</summary>
    public int PlayCount { get; private set; }

    /// <summary>Plays the clip of that name from its start; true (the stand-in holds no clip list, so every name plays).</summary>
    public bool Play(string clipName)
    {
        ArgumentNullException.ThrowIfNull(clipName);
        LastPlayed = clipName;
        PlayCount++;
        return true;
    }
}
