namespace QZEngine.Runtime.Services;

/// <summary>Receives the fixed-step update.</summary>
public interface IBehaviourFixedUpdate
{
    void FixedUpdate();
}
