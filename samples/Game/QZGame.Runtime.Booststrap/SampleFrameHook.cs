using Platform.Engine;

namespace QZGame.Runtime.Booststrap;

/// <summary>Calls its owner once a frame with the frame's scaled delta time; the owner is set right after the behaviour is added.</summary>
internal sealed class SampleFrameHook : ScriptBehaviour
{
    public ISampleFrameUser? Owner { get; set; }

    protected override void Update() => Owner?.OnFrame(Time.DeltaTime);
}
