namespace Platform.Engine;

/// <summary>Draws the particles of the <see cref="ParticleSystem"/> on the same object with its material.</summary>
public sealed class ParticleSystemRenderer : Renderer
{
}
