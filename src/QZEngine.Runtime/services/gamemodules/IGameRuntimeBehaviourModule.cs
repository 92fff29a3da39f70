namespace QZEngine.Runtime.Services;

/// <summary>Focus and pause for services that the game code forwards them to; the shell's module services do not.</summary>
public interface IGameRuntimeBehaviourModule
{
    void OnApplicationFocus(bool hasFocus);

    void OnApplicationPause(bool pauseStatus);
}
