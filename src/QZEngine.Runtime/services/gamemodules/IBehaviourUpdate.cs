namespace QZEngine.Runtime.Services;

/// <summary>Receives the frame update: the scaled frame time and the unscaled one, in seconds.</summary>
public interface IBehaviourUpdate
{
    void Update(float deltaTime, float realElapseSeconds);
}
