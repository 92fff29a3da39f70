namespace Platform.Engine;

/// <summary>
/// A particle emitter's settings as scripts read and scale them (no simulation runs here). Its drawing
/// settings are on the <see cref="ParticleSystemRenderer"/> of the same object.
/// </summary>
public sealed class ParticleSystem : Component
{
    /// <summary>Start size of new particles, in world units.</summary>
    public float StartSize { get; set; } = 1f;

    /// <summary>Start speed of new particles, in world units per second.</summary>
    public float StartSpeed { get; set; } = 5f;

    /// <summary>Start rotation of new particles, in radians.</summary>
    public float StartRotation { get; set; }

    /// <summary>The renderer on the same object, or null.</summary>
    public ParticleSystemRenderer? Renderer => GameObject.GetComponent<ParticleSystemRenderer>();
}
