using Platform.Engine;
using Platform.Rendering;

/// <summary>
/// Gives its shadow camera a 2048 x 2048 render texture without depth buffer, trilinear, created at once; the
/// texture is released and destroyed with the component (the camera's target cleared when it is still this one).
/// Main thread.
/// </summary>
public class ShadowRT : ScriptBehaviour
{
    /// <summary>Width and height of the shadow texture in pixels.</summary>
    public const int Size = 2048;

    private RenderTexture? _texture;
    private Camera? _camera;

    protected override void Start()
    {
        _camera = GetComponent<Camera>();
        if (_camera is null) return;
        _texture = new RenderTexture(Size, Size, 0) { FilterMode = FilterMode.Trilinear, Name = "ShadowRT" };
        _camera.TargetTexture = _texture;
        _texture.Create();
    }

    protected override void OnDestroy()
    {
        var texture = _texture;
        if (texture is null) return;
        _texture = null;
        if (_camera is not null && ReferenceEquals(_camera.TargetTexture, texture)) _camera.TargetTexture = null;
        texture.Release();
        DestroyImmediate(texture);
    }
}
