namespace Platform.Audio;

/// <summary>Where an event instance is in its playback. A paused instance stays <see cref="Playing"/>.</summary>
public enum PlaybackState
{
    /// <summary>Started and not yet at the end of its clip, nor stopped.</summary>
    Playing,

    /// <summary>Not started, at the end of its clip, or stopped.</summary>
    Stopped,
}
