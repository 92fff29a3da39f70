namespace Platform.Engine;

/// <summary>The engine's own listener component. Nothing plays through it: sound goes through the audio runtime and its listener.</summary>
public sealed class AudioListener : Behaviour
{
    internal AudioListener()
    {
    }
}
