using Platform.Engine;

namespace Platform.Audio;

/// <summary>
/// The audio runtime's listener: the scene object it is on is where sound is heard from (usually the main
/// camera's). Events carry no positions, so every instance is heard at full level whatever the listener's place.
/// </summary>
public sealed class AudioRuntimeListener : Behaviour
{
    internal AudioRuntimeListener()
    {
    }
}
