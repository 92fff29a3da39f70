namespace QZEngine.Runtime.Services;

/// <summary>Receives the editor's gizmo drawing callback.</summary>
public interface IEditorBehaviourModule
{
    void OnDrawGizmos();
}
