using Platform.Engine;

namespace Platform.UI;

/// <summary>The behaviour on the stage's scene object that runs the stage once per frame; destroying its object disposes the stage.</summary>
public sealed class StageEngine : ScriptBehaviour
{
    internal ToolkitStage? Stage { get; set; }

    protected internal override void Update() => Stage?.Tick();

    protected internal override void OnDestroy()
    {
        var stage = Stage;
        Stage = null;
        stage?.Dispose();
    }
}
