using Platform.Engine;

namespace QZGame.Runtime.Booststrap;

/// <summary>Turns its object about the world's up axis at a steady rate of scaled time.</summary>
internal sealed class SampleSpinner : ScriptBehaviour
{
    public float DegreesPerSecond { get; set; } = 30f;

    protected override void Update() => Transform.Rotate(0f, DegreesPerSecond * Time.DeltaTime, 0f);
}
