namespace QZEngine.Runtime.Services;

/// <summary>Receives the late frame update with the scaled frame time in seconds.</summary>
public interface IBehaviourLateUpdate
{
    void LateUpdate(float elapsedSeconds);
}
