using Platform.Engine;

/// <summary>Development script: every frame the main camera renders everything with <see cref="shader"/>. Main thread.</summary>
#pragma warning disable IDE1006, CS8981 // names fixed by the scenes
public class testcam : ScriptBehaviour
{
    public Shader? shader;

    protected override void Update()
    {
        if (shader is not null) Camera.Main?.SetReplacementShader(shader, string.Empty);
    }
}
#pragma warning restore IDE1006, CS8981
