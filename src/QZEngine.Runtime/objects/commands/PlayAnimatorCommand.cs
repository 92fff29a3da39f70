using Platform.Engine;
using QZEngine.Runtime.Meta;

namespace QZEngine.Runtime.AssetWrapper.ResWrapper.Command;

/// <summary>
/// The animator of the object at the path plays the named state, and with <see cref="IncludeChildren"/> every
/// animator of the object and its active descendants too (the object's own one a second time); with <see cref="CheckIsPlaying"/> nothing at all happens
/// when layer 0 of the object's animator already is in that state.
/// </summary>
public sealed class PlayAnimatorCommand : IWrapperUpdateCommand, IPooledWrapperCommand<PlayAnimatorCommand>
{
    private CommandHome<PlayAnimatorCommand> _home;

    public string? RelativePath { get; set; }

    public string? AnimationName { get; set; }

    public bool IncludeChildren { get; set; }

    public bool CheckIsPlaying { get; set; }

    bool IPooledWrapperCommand.HeldBack => false;

    public PlayAnimatorCommand Update(string animationName, bool includeChildren, string? relativePath, bool checkIsPlaying)
    {
        AnimationName = animationName;
        IncludeChildren = includeChildren;
        RelativePath = relativePath;
        CheckIsPlaying = checkIsPlaying;
        return this;
    }

    public void Execute(GOWrapperBase wrapper)
    {
        var state = AnimationName;
        if (state is null) return;
        var own = wrapper.GetComponentFromCache<Animator>(RelativePath);
        if (!own) return;
        if (CheckIsPlaying && own!.IsCurrentState(0, state)) return;
        own!.Play(state);
        if (!IncludeChildren) return;
        var all = wrapper.GetChildrenComponentsFromCache<Animator>(RelativePath, false);
        if (all is null) return;
        for (var i = 0; i < all.Count; i++)
        {
            if (all[i]) all[i].Play(state);
        }
    }

    public void Dispose()
    {
        RelativePath = null;
        AnimationName = null;
        IncludeChildren = false;
        CheckIsPlaying = false;
    }

    void IPooledWrapperCommand.ReleaseHold()
    {
    }

    void IPooledWrapperCommand<PlayAnimatorCommand>.SetHome(IReferencePool<PlayAnimatorCommand> pool) => _home.Set(pool);

    bool IPooledWrapperCommand.ReturnHome() => _home.Return(this);
}
