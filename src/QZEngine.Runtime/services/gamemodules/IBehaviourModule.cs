namespace QZEngine.Runtime.Services;

/// <summary>Receives the application's focus and pause changes.</summary>
public interface IBehaviourModule
{
    void OnApplicationFocus(bool hasFocus);

    void OnApplicationPause(bool pauseStatus);
}
