namespace Platform.Engine;

/// <summary>Leaves a trail behind its moving object; the stand-in keeps no points and counts its clears.</summary>
public sealed class TrailRenderer : Renderer
{
    /// <summary>How many times <see cref="Clear"/> ran on this renderer.</summary>
    public int ClearCount { get; private set; }

    /// <summary>Removes every point of the trail.</summary>
    public void Clear() => ClearCount++;
}
