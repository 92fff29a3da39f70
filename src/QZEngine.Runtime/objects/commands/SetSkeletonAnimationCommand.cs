using Platform.Skeletal;
using QZEngine.Runtime.Meta;

namespace QZEngine.Runtime.AssetWrapper.ResWrapper.Command;

/// <summary>
/// Sets the animation <see cref="Name"/> on track <see cref="Delay"/> (the integer is the track index) of the
/// skeleton of the object at the path, looping with <see cref="IsLoop"/>; nothing without an animation state.
/// </summary>
public sealed class SetSkeletonAnimationCommand : IWrapperUpdateCommand, IPooledWrapperCommand<SetSkeletonAnimationCommand>
{
    private CommandHome<SetSkeletonAnimationCommand> _home;

    public string? RelativePath { get; set; }

    public int Delay { get; set; }

    public string? Name { get; set; }

    public bool IsLoop { get; set; }

    bool IPooledWrapperCommand.HeldBack => false;

    public SetSkeletonAnimationCommand Update(int delay, string name, bool isLoop, string? relativePath)
    {
        Delay = delay;
        Name = name;
        IsLoop = isLoop;
        RelativePath = relativePath;
        return this;
    }

    public void Execute(GOWrapperBase wrapper)
    {
        if (Name is not { } name || Delay < 0) return;
        var skeleton = wrapper.GetComponentFromCache<SkeletalAnimation>(RelativePath);
        if (skeleton) skeleton!.State?.SetAnimation(Delay, name, IsLoop);
    }

    public void Dispose()
    {
        RelativePath = null;
        Delay = 0;
        Name = null;
        IsLoop = false;
    }

    void IPooledWrapperCommand.ReleaseHold()
    {
    }

    void IPooledWrapperCommand<SetSkeletonAnimationCommand>.SetHome(IReferencePool<SetSkeletonAnimationCommand> pool) => _home.Set(pool);

    bool IPooledWrapperCommand.ReturnHome() => _home.Return(this);
}
