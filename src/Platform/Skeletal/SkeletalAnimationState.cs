namespace Platform.Skeletal;

/// <summary>The tracks of a skeleton: each track plays one animation by name, looping or once. Main thread.</summary>
public sealed class SkeletalAnimationState
{
    private readonly List<SkeletalTrack?> _tracks = new();

    /// <summary>How many times <see cref="SetAnimation"/> ran on this state.</summary>
    public int SetCount { get; private set; }

    /// <summary>Sets the animation of track <paramref name="trackIndex"/> (0 or more), replacing the one it played.</summary>
    public SkeletalTrack SetAnimation(int trackIndex, string animationName, bool loop)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(trackIndex);
        ArgumentNullException.ThrowIfNull(animationName);
        while (_tracks.Count <= trackIndex) _tracks.Add(null);
        var track = new SkeletalTrack(trackIndex, animationName, loop);
        _tracks[trackIndex] = track;
        SetCount++;
        return track;
    }

    /// <summary>The track's current animation, or null when the track plays nothing.</summary>
    public SkeletalTrack? GetCurrent(int trackIndex) =>
        (uint)trackIndex < (uint)_tracks.Count ? _tracks[trackIndex] : null;

    internal SkeletalAnimationState Copy()
    {
        var copy = new SkeletalAnimationState();
        copy._tracks.AddRange(_tracks);
        return copy;
    }
}
