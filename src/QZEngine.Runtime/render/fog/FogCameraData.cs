using Platform.Engine;
using QZEngine.Runtime.EngineUtils;

namespace QZEngine.Runtime.Render.Fog;

/// <summary>
/// The fog pass's settings and materials. The component keeps its own copy of <see cref="blurMat"/> as
/// <see cref="BlurMat"/>, made when it is created or its values are validated, destroyed with it. Main thread.
/// </summary>
#pragma warning disable IDE1006 // field names fixed by the contract
public class FogCameraData : ScriptBehaviour, IMaterialOwner
{
    public Material? blurMat;
    public Material? finalMat;
    public float blurRadius = 3.5f;
    public int blurIteration = 10;
    public float scatter = 9.2f;

    private Material? _blurMatCopy;

    /// <summary>The component's own copy of <see cref="blurMat"/>, or null without one.</summary>
    public Material? BlurMat => _blurMatCopy;

    /// <summary>The scene's materials, <see cref="blurMat"/> then <see cref="finalMat"/>, lazily; one pass per enumeration.</summary>
    public IEnumerable<Material?> Materials
    {
        get
        {
            yield return blurMat;
            yield return finalMat;
        }
    }

    protected override void Awake() => MakeCopy();

    /// <summary>The editor's validation of changed values: the copy is made afresh.</summary>
    public void OnValidate() => MakeCopy();

    protected override void OnDestroy()
    {
        if (_blurMatCopy is not null) DestroyImmediate(_blurMatCopy);
        _blurMatCopy = null;
    }

    private void MakeCopy()
    {
        if (_blurMatCopy is not null) DestroyImmediate(_blurMatCopy);
        _blurMatCopy = blurMat is null ? null : new Material(blurMat);
    }
}
#pragma warning restore IDE1006
