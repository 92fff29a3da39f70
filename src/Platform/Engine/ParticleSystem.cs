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

    /// <summary>New particles per second while playing, as a constant rate.</summary>
    public float EmissionRateOverTime { get; set; } = 10f;

    /// <summary>True between <see cref="Play"/> and <see cref="Stop"/> or <see cref="Pause"/>.</summary>
    public bool IsPlaying { get; private set; }

    /// <summary>True after <see cref="Pause"/> until the next <see cref="Play"/> or <see cref="Stop"/>.</summary>
    public bool IsPaused { get; private set; }

    /// <summary>How many times <see cref="Play"/>, <see cref="Stop"/> and <see cref="Pause"/> ran on this system.</summary>
    public (int Plays, int Stops, int Pauses) CallCounts => (_plays, _stops, _pauses);

    private int _plays;
    private int _stops;
    private int _pauses;

    /// <summary>Starts (or resumes) emitting; acts on this system only, not on systems of child objects.</summary>
    public void Play()
    {
        _plays++;
        IsPlaying = true;
        IsPaused = false;
    }

    /// <summary>Stops emitting; acts on this system only.</summary>
    public void Stop()
    {
        _stops++;
        IsPlaying = false;
        IsPaused = false;
    }

    /// <summary>Freezes the system where it is; acts on this system only.</summary>
    public void Pause()
    {
        _pauses++;
        IsPaused = IsPlaying || IsPaused;
        IsPlaying = false;
    }

    /// <summary>The renderer on the same object, or null.</summary>
    public ParticleSystemRenderer? Renderer => GameObject.GetComponent<ParticleSystemRenderer>();
}
