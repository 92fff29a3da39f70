using System.Numerics;
using Platform.Engine;
using Platform.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;
using Material = Platform.Engine.Material;
using Transform = Platform.Engine.Transform;

namespace Platform.Raylib;

/// <summary>
/// The GPU side of rendering in the Raylib window: render textures as Raylib render targets, blits as a
/// full-size textured quad through a material pass's GLSL fragment shader (compiled once per pass) with blending
/// off, and cameras as the scene's mesh renderers drawn in 3D. The screen is an off-screen target of the phone
/// screen's size that the host shows behind the UI. World space is left-handed; it is mirrored in z (x, y, -z)
/// into Raylib's right-handed space at draw time, which keeps the picture and the triangles' winding.
/// Uniforms: the global values, then the material's, then the renderer's property block; a blit also sets
/// "_MainTex_TexelSize" to (1/w, 1/h, w, h) of its source. "Default/Lit" draws with the device's own lit pass,
/// other shaders without a GLSL pass unlit. Allocates nothing per frame once warm. Main thread.
/// </summary>
internal sealed class RaylibRenderDevice : IRenderDevice, IDisposable
{
    private const int GlOne = 1;
    private const int GlZero = 0;
    private const int GlFuncAdd = 0x8006;

    /// <summary>The built-in shader drawn with the backend's own lit pass (one light from above, with ambient).</summary>
    private const string LitShaderName = "Default/Lit";

    private const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matNormal;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragNormal;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 1.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // The light comes from above, slightly from the camera's usual side (world -Z, mirrored to +Z here).
    private const string LitFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            vec3 light = normalize(vec3(0.4, 1.0, 0.6));
            float diffuse = max(dot(normalize(fragNormal), light), 0.0);
            vec4 c = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            finalColor = vec4(c.rgb * (0.55 + 0.45 * diffuse), c.a);
        }
        """;

    private static readonly int s_texelSizeId = ShaderProperties.PropertyToID("_MainTex_TexelSize");
    private static readonly int s_colorId = ShaderProperties.PropertyToID("_Color");

    private readonly Dictionary<(Engine.Shader Shader, int Pass), CompiledPass?> _passes = new();
    private readonly List<RenderTexture> _created = new();
    private readonly List<Renderer> _drawList = new();
    private readonly Model[] _models = new Model[4];
    private RenderTexture2D _screen;
    private bool _screenLoaded;
    private bool _modelsLoaded;
    private bool _disposed;

    /// <summary>Camera draws since the device was made; for tests of the render interval.</summary>
    public int CameraDraws { get; private set; }

    /// <summary>Whether the screen target holds a picture from the last <see cref="RenderCameras"/>.</summary>
    public bool HasScreenPicture { get; private set; }

    /// <summary>The screen target's texture; valid while <see cref="HasScreenPicture"/>.</summary>
    public Raylib_cs.Texture2D ScreenTexture => _screen.Texture;

    /// <summary>Draws every camera (see <see cref="CameraRendering"/>); the screen target is sized to the phone screen first.</summary>
    public void RenderCameras()
    {
        HasScreenPicture = false;
        if (Camera.AllCameras.Count == 0) return;
        EnsureScreen(Screen.Width, Screen.Height);
        HasScreenPicture = CameraRendering.RenderAll(this);
    }

    public bool CreateTexture(RenderTexture texture)
    {
        var target = LoadRenderTexture(texture.Width, texture.Height);
        if (!IsRenderTextureValid(target))
        {
            Debug.LogError($"Render: cannot make a {texture.Width}x{texture.Height} render texture");
            return false;
        }
        texture.DeviceData = new Target(target);
        ApplyFilter(texture, target);
        _created.Add(texture);
        return true;
    }

    public void ReleaseTexture(RenderTexture texture)
    {
        if (texture.DeviceData is Target target) UnloadRenderTexture(target.Texture);
        texture.DeviceData = null;
        _created.Remove(texture);
    }

    public void Blit(RenderTexture source, RenderTexture? destination, Material? material, int pass)
    {
        if (source.DeviceData is not Target from || !TryResolve(destination, out var to, out var width, out var height)) return;
        BeginTextureMode(to);
        Rlgl.SetBlendFactors(GlOne, GlZero, GlFuncAdd);
        BeginBlendMode(BlendMode.Custom);
        var compiled = material is null ? null : Compile(material.Shader, pass);
        if (compiled is not null)
        {
            BeginShaderMode(compiled.Shader);
            compiled.SetValues(ShaderProperties.Globals);
            compiled.SetValues(material!.Values);
            compiled.SetVector(s_texelSizeId, new Vector4(1f / source.Width, 1f / source.Height, source.Width, source.Height));
        }
        // A render target's rows run bottom-up: a negative source height keeps the picture upright.
        DrawTexturePro(from.Texture.Texture, new Rectangle(0, 0, source.Width, -source.Height), new Rectangle(0, 0, width, height), Vector2.Zero, 0f, Color.White);
        if (compiled is not null) EndShaderMode();
        EndBlendMode();
        EndTextureMode();
        AfterDraw(destination, to);
    }

    public void DrawCamera(Camera camera, RenderTexture? destination, bool clear)
    {
        if (!TryResolve(destination, out var to, out _, out _)) return;
        EnsureModels();
        BeginTextureMode(to);
        if (clear)
        {
            var c = camera.BackgroundColor;
            ClearBackground(new Color(ToByte(c.X), ToByte(c.Y), ToByte(c.Z), ToByte(c.W)));
        }
        BeginMode3D(ToRaylib(camera));
        CollectRenderers(camera);
        for (var i = 0; i < _drawList.Count; i++) DrawRenderer(_drawList[i], camera);
        _drawList.Clear();
        EndMode3D();
        EndTextureMode();
        AfterDraw(destination, to);
        CameraDraws++;
    }

    /// <summary>Frees every render target, compiled pass and model; the engine's textures read as released.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        for (var i = _created.Count - 1; i >= 0; i--) _created[i].Release();
        _created.Clear();
        foreach (var compiled in _passes.Values)
            if (compiled is not null) UnloadShader(compiled.Shader);
        _passes.Clear();
        if (_modelsLoaded)
            for (var i = 0; i < _models.Length; i++) UnloadModel(_models[i]);
        _modelsLoaded = false;
        if (_screenLoaded) UnloadRenderTexture(_screen);
        _screenLoaded = false;
    }

    /// <summary>The camera as a Raylib camera in the mirrored (right-handed) space.</summary>
    internal static Camera3D ToRaylib(Camera camera)
    {
        var t = camera.Transform;
        var position = Mirror(t.Position);
        return new Camera3D
        {
            Position = position,
            Target = position + Mirror(t.Forward),
            Up = Mirror(t.Up),
            FovY = camera.Orthographic ? camera.OrthographicSize * 2f : camera.FieldOfView,
            Projection = camera.Orthographic ? CameraProjection.Orthographic : CameraProjection.Perspective,
        };
    }

    private static Vector3 Mirror(Vector3 v) => new(v.X, v.Y, -v.Z);

    private static byte ToByte(float v) => (byte)System.Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    // The Raylib target of a destination: its own, or the screen target for null; false for a texture without storage.
    private bool TryResolve(RenderTexture? destination, out RenderTexture2D target, out int width, out int height)
    {
        if (destination is not null)
        {
            (width, height) = (destination.Width, destination.Height);
            if (destination.DeviceData is Target own)
            {
                target = own.Texture;
                return true;
            }
            target = default;
            return false;
        }
        EnsureScreen(Screen.Width, Screen.Height);
        target = _screen;
        (width, height) = (_screen.Texture.Width, _screen.Texture.Height);
        return true;
    }

    private void EnsureScreen(int width, int height)
    {
        if (_screenLoaded && _screen.Texture.Width == width && _screen.Texture.Height == height) return;
        if (_screenLoaded) UnloadRenderTexture(_screen);
        _screen = LoadRenderTexture(width, height);
        SetTextureFilter(_screen.Texture, TextureFilter.Bilinear);
        _screenLoaded = true;
    }

    private static void ApplyFilter(RenderTexture texture, RenderTexture2D target)
    {
        var t = target.Texture;
        switch (texture.FilterMode)
        {
            case Rendering.FilterMode.Point:
                SetTextureFilter(t, TextureFilter.Point);
                break;
            case Rendering.FilterMode.Trilinear:
                GenTextureMipmaps(ref t);
                SetTextureFilter(t, TextureFilter.Trilinear);
                break;
            default:
                SetTextureFilter(t, TextureFilter.Bilinear);
                break;
        }
    }

    // Mipmaps follow the picture of a trilinear target.
    private static void AfterDraw(RenderTexture? destination, RenderTexture2D target)
    {
        if (destination is null || destination.FilterMode != Rendering.FilterMode.Trilinear) return;
        var t = target.Texture;
        GenTextureMipmaps(ref t);
    }

    private void EnsureModels()
    {
        if (_modelsLoaded) return;
        _models[(int)PrimitiveType.Cube] = LoadModelFromMesh(GenMeshCube(1f, 1f, 1f));
        _models[(int)PrimitiveType.Sphere] = LoadModelFromMesh(GenMeshSphere(0.5f, 16, 24));
        _models[(int)PrimitiveType.Plane] = LoadModelFromMesh(GenMeshPlane(10f, 10f, 1, 1));
        _models[(int)PrimitiveType.Quad] = LoadModelFromMesh(GenMeshPlane(1f, 1f, 1, 1));
        _modelsLoaded = true;
    }

    // The camera's renderers: active, enabled, on a layer the camera draws; opaque queues first, then by sorting layer and order.
    private void CollectRenderers(Camera camera)
    {
        var all = Renderer.AllRenderers;
        for (var i = 0; i < all.Count; i++)
        {
            var r = all[i];
            if (r is not (MeshRenderer or SkinnedMeshRenderer) || !r.Enabled || r.IsDestroyed || !r.GameObject.ActiveInHierarchy) continue;
            if ((camera.CullingMask & (1 << r.GameObject.Layer)) == 0 || r.SharedMaterial is null) continue;
            var at = _drawList.Count;
            while (at > 0 && Compare(_drawList[at - 1], r) > 0) at--;
            _drawList.Insert(at, r);
        }
    }

    private static int Compare(Renderer a, Renderer b)
    {
        var queue = (a.SharedMaterial!.RenderQueue > 2500).CompareTo(b.SharedMaterial!.RenderQueue > 2500);
        if (queue != 0) return queue;
        var layer = SortingLayer.GetLayerValueFromID(a.SortingLayerID).CompareTo(SortingLayer.GetLayerValueFromID(b.SortingLayerID));
        return layer != 0 ? layer : a.SortingOrder.CompareTo(b.SortingOrder);
    }

    private unsafe void DrawRenderer(Renderer renderer, Camera camera)
    {
        var filter = renderer.GameObject.GetComponent<MeshFilter>();
        if (filter is null) return;
        var material = renderer.SharedMaterial!;
        var model = _models[(int)filter.Mesh];
        model.Transform = ModelMatrix(renderer.Transform, filter.Mesh);
        var compiled = Compile(camera.ReplacementShader ?? material.Shader, 0);
        var saved = model.Materials[0].Shader;
        if (compiled is not null)
        {
            model.Materials[0].Shader = compiled.Shader;
            compiled.SetValues(ShaderProperties.Globals);
            compiled.SetValues(material.Values);
            if (renderer.PropertyBlock is { } block) compiled.SetValues(block.Values);
        }
        if (!material.Values.Vectors.TryGetValue(s_colorId, out var c)) c = Vector4.One;
        var transparent = material.RenderQueue > 2500;
        if (transparent) Rlgl.DisableDepthMask();
        DrawModel(model, Vector3.Zero, 1f, new Color(ToByte(c.X), ToByte(c.Y), ToByte(c.Z), ToByte(c.W)));
        if (transparent)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthMask();
        }
        model.Materials[0].Shader = saved;
    }

    // The transform in the mirrored space: S · M · S, with S the z mirror; the quad's plane mesh is turned to face -Z first.
    private static Matrix4x4 ModelMatrix(Transform transform, PrimitiveType mesh)
    {
        var q = transform.Rotation;
        var mirrored = new Quaternion(-q.X, -q.Y, q.Z, q.W);
        var scale = transform.LossyScale;
        var p = Mirror(transform.Position);
        var m = Raymath.MatrixMultiply(Raymath.MatrixScale(scale.X, scale.Y, scale.Z), Raymath.QuaternionToMatrix(mirrored));
        if (mesh == PrimitiveType.Quad) m = Raymath.MatrixMultiply(Raymath.MatrixRotateX(MathF.PI / 2f), m);
        return Raymath.MatrixMultiply(m, Raymath.MatrixTranslate(p.X, p.Y, p.Z));
    }

    private CompiledPass? Compile(Engine.Shader shader, int pass)
    {
        if (pass >= shader.PassCount) return null;
        if (_passes.TryGetValue((shader, pass), out var known)) return known;
        CompiledPass? compiled = null;
        var source = shader.GetPassSource(pass);
        var vertex = source is null && shader.Name == LitShaderName ? LitVertex : null;
        if (vertex is not null) source = LitFragment;
        if (source is not null)
        {
            var loaded = LoadShaderFromMemory(vertex, source);
            if (IsShaderValid(loaded)) compiled = new CompiledPass(loaded);
            else Debug.LogError("Render: the pass " + pass + " of the shader " + shader.Name + " does not compile; it draws as a plain copy");
        }
        _passes.Add((shader, pass), compiled);
        return compiled;
    }

    /// <summary>The Raylib texture of an engine render texture, or null without storage.</summary>
    internal static Raylib_cs.Texture2D? TextureOf(RenderTexture? texture) =>
        texture?.DeviceData is Target target ? target.Texture.Texture : null;

    private sealed class Target(RenderTexture2D texture)
    {
        public RenderTexture2D Texture { get; } = texture;
    }

    /// <summary>A compiled pass with its uniform locations by property id (-1 for a uniform it lacks).</summary>
    private sealed class CompiledPass(Raylib_cs.Shader shader)
    {
        private readonly Dictionary<int, int> _locations = new();

        public Raylib_cs.Shader Shader { get; } = shader;

        public void SetValues(ShaderValues values)
        {
            foreach (var (id, v) in values.Floats) SetFloat(id, v);
            foreach (var (id, v) in values.Vectors) SetVector(id, v);
            foreach (var (id, v) in values.Matrices) SetMatrix(id, v);
            foreach (var (id, v) in values.Textures) SetTexture(id, v);
        }

        public void SetFloat(int id, float value)
        {
            var at = Location(id);
            if (at >= 0) SetShaderValue(Shader, at, value, ShaderUniformDataType.Float);
        }

        public void SetVector(int id, Vector4 value)
        {
            var at = Location(id);
            if (at >= 0) SetShaderValue(Shader, at, value, ShaderUniformDataType.Vec4);
        }

        public void SetMatrix(int id, Matrix4x4 value)
        {
            var at = Location(id);
            if (at >= 0) SetShaderValueMatrix(Shader, at, value);
        }

        public void SetTexture(int id, RenderTexture? value)
        {
            var at = Location(id);
            if (at >= 0 && TextureOf(value) is { } texture) SetShaderValueTexture(Shader, at, texture);
        }

        private int Location(int id)
        {
            if (_locations.TryGetValue(id, out var at)) return at;
            at = GetShaderLocation(Shader, ShaderProperties.NameOf(id));
            _locations.Add(id, at);
            return at;
        }
    }
}
