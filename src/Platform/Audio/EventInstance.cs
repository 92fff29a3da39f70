namespace Platform.Audio;

/// <summary>
/// A handle to one instance of an event made by <see cref="AudioRuntime.CreateInstance"/>. The default handle
/// and a released one are invalid; every call on an invalid handle is harmless and answers
/// <see cref="AudioResult.InvalidHandle"/>. A started instance reports <see cref="PlaybackState.Playing"/> until its
/// clip has played to the end (paused time does not count) or it is stopped. Main thread only.
/// </summary>
public readonly struct EventInstance : IEquatable<EventInstance>
{
    internal EventInstance(int slot, int generation)
    {
        Slot = slot + 1;
        Generation = generation;
    }

    /// <summary>The slot plus one, so that the default handle names nothing.</summary>
    internal int Slot { get; }

    internal int Generation { get; }

    /// <summary>True while the handle names an instance that was not released.</summary>
    public bool IsValid => AudioRuntime.IsLive(this);

    /// <summary>Plays the event's clip from its beginning (again, when it was playing).</summary>
    public AudioResult Start() => AudioRuntime.Start(this);

    /// <summary>Stops at once; there are no fade-outs, so <paramref name="immediate"/> changes nothing.</summary>
    public AudioResult Stop(bool immediate = true) => AudioRuntime.Stop(this);

    /// <summary>Invalidates the handle; a playing instance plays on to its end and is freed then.</summary>
    public AudioResult Release() => AudioRuntime.Release(this);

    public AudioResult SetPaused(bool paused) => AudioRuntime.SetPaused(this, paused);

    public AudioResult GetPaused(out bool paused) => AudioRuntime.GetPaused(this, out paused);

    public AudioResult GetPlaybackState(out PlaybackState state) => AudioRuntime.GetPlaybackState(this, out state);

    public bool Equals(EventInstance other) => Slot == other.Slot && Generation == other.Generation;

    public override bool Equals(object? obj) => obj is EventInstance other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(Slot, Generation);

    public static bool operator ==(EventInstance left, EventInstance right) => left.Equals(right);

    public static bool operator !=(EventInstance left, EventInstance right) => !left.Equals(right);
}
