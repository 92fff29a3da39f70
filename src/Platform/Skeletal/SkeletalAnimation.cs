using Platform.Engine;

namespace Platform.Skeletal;

/// <summary>
/// A 2D skeleton on a scene object. Its animation state is optional: null until the skeleton data is loaded
/// (<see cref="Initialize"/>), in which case nothing can be played. No skeleton file format is read here.
/// </summary>
public sealed class SkeletalAnimation : Behaviour
{
    /// <summary>The animation state, or null before <see cref="Initialize"/>.</summary>
    public SkeletalAnimationState? State { get; private set; }

    /// <summary>Gives the skeleton its animation state (once; a second call keeps the first).</summary>
    public SkeletalAnimationState Initialize() => State ??= new SkeletalAnimationState();

    internal override void ResetCopiedState(GameObject owner)
    {
        base.ResetCopiedState(owner);
        State = State?.Copy();
    }
}
