using Platform.Engine;

namespace QZEngine.Runtime.AssetWrapper.ResWrapper.Command;

/// <summary>Pauses every particle system of the object at the path and its active descendants.</summary>
public sealed class EffectParticlePauseCommand : BaseCommand<EffectParticlePauseCommand>
{
    public override void Execute(GOWrapperBase wrapper)
    {
        var all = wrapper.GetChildrenComponentsFromCache<ParticleSystem>(RelativePath, false);
        if (all is null) return;
        for (var i = 0; i < all.Count; i++)
        {
            var item = all[i];
            if (item) item!.Pause();
        }
    }
}
