namespace QZGame.Runtime.Booststrap;

/// <summary>A sample module that works once a frame through a <see cref="SampleFrameHook"/>.</summary>
internal interface ISampleFrameUser
{
    void OnFrame(float deltaSeconds);
}
