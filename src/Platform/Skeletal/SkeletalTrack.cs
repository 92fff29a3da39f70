namespace Platform.Skeletal;

/// <summary>What one track of a skeleton plays: the track index, the animation's name and whether it loops.</summary>
public sealed record SkeletalTrack(int TrackIndex, string AnimationName, bool Loop);
