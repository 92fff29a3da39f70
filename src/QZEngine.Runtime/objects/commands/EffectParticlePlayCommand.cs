using Platform.Engine;

namespace QZEngine.Runtime.AssetWrapper.ResWrapper.Command;

/// <summary>Plays every particle system of the object at the path and its active descendants (each system on its own).</summary>
public sealed class EffectParticlePlayCommand : BaseCommand<EffectParticlePlayCommand>
{
    public override void Execute(GOWrapperBase wrapper)
    {
        var all = wrapper.GetChildrenComponentsFromCache<ParticleSystem>(RelativePath, false);
        if (all is null) return;
        for (var i = 0; i < all.Count; i++)
        {
            var item = all[i];
            if (item) item!.Play();
        }
    }
}
