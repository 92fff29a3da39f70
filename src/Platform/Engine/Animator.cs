namespace Platform.Engine;

/// <summary>
/// Plays the states of an animation controller; the stand-in keeps the current state of each layer by name and
/// counts its plays, without any clip data. Main thread.
/// </summary>
public sealed class Animator : Behaviour
{
    private const int LayerCount = 4;

    private string?[] _currentStates = new string?[LayerCount];

    /// <summary>Playback speed factor; 1 unless set.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>How many times <see cref="Play(string, int)"/> ran on this animator.</summary>
    public int PlayCount { get; private set; }

    /// <summary>The name of the state layer <paramref name="layer"/> plays, or null before its first play.</summary>
    public string? GetCurrentStateName(int layer) => (uint)layer < LayerCount ? _currentStates[layer] : null;

    /// <summary>True when the current state of <paramref name="layer"/> has the name <paramref name="stateName"/> (ordinal).</summary>
    public bool IsCurrentState(int layer, string stateName) =>
        string.Equals(GetCurrentStateName(layer), stateName, StringComparison.Ordinal);

    /// <summary>Makes <paramref name="stateName"/> the current state of <paramref name="layer"/> (0 to 3; other layers are ignored).</summary>
    public void Play(string stateName, int layer = 0)
    {
        ArgumentNullException.ThrowIfNull(stateName);
        PlayCount++;
        if ((uint)layer < LayerCount) _currentStates[layer] = stateName;
    }

    internal override void ResetCopiedState(GameObject owner)
    {
        base.ResetCopiedState(owner);
        _currentStates = (string?[])_currentStates.Clone();
    }
}
