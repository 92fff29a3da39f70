namespace QZEngine.Runtime.EngineUtils.ObjectUtils;

/// <summary>An object entry with the settings of its template pool.</summary>
public record ObjectPoolAsset : ObjectAsset
{
    /// <summary>Copies made when the pool is created.</summary>
    public int InitCnt { get; set; }

    /// <summary>Idle copies never released by shrinking.</summary>
    public int MinCount { get; set; }

    /// <summary>Most idle copies kept; a copy given back beyond it is destroyed.</summary>
    public int MaxCount { get; set; } = 1;

    /// <summary>Seconds of tick time per idle copy released by shrinking.</summary>
    public float TickReleaseTime { get; set; } = 3f;
}
