using System.Numerics;
using Platform.Engine;
using QZEngine.Runtime.Cameras;
using QZEngine.Runtime.Services;

namespace QZGame.Runtime.Booststrap;

/// <summary>
/// The game's world view behind its UI: the scene object "SampleWorld" with the main camera (orthographic,
/// looking down at 45 degrees, with a <see cref="CameraView"/>) over a ground plane and a few turning blocks,
/// drawn by the backend before the UI. Made when the game is entered, destroyed before a restart and when the
/// game is disposed. Main thread only.
/// </summary>
public sealed class SampleWorldView : IGameModule, IDisposable
{
    /// <summary>The name of the view's root object.</summary>
    public const string RootName = "SampleWorld";

    private GameObject? _root;

    public GameModulePriority Priority => GameModulePriority.Normal;

    /// <summary>The view's camera while the view exists.</summary>
    public Camera? WorldCamera { get; private set; }

    public void GameAwake()
    {
    }

    public void GameStart()
    {
    }

    public void GameEnter() => Build();

    public void GameDispose() => Destroy();

    public void BeforeGameReStart(bool needRefresh) => Destroy();

    public void AfterGameReStart(bool needRefresh)
    {
    }

    public void GameQuit() => Destroy();

    public void Dispose() => Destroy();

    private void Build()
    {
        if (_root) return;
        var root = new GameObject(RootName);
        EngineObject.DontDestroyOnLoad(root);

        var eye = new GameObject("WorldCamera") { Tag = Camera.MainCameraTag };
        eye.Transform.SetParent(root.Transform, false);
        eye.Transform.Position = new Vector3(0f, 12f, -12f);
        eye.Transform.EulerAngles = new Vector3(45f, 0f, 0f);
        var camera = eye.AddComponent<Camera>();
        camera.Orthographic = true;
        camera.OrthographicSize = 7f;
        camera.BackgroundColor = new Vector4(0.09f, 0.11f, 0.16f, 1f);
        eye.AddComponent<CameraView>();

        Add(root, PrimitiveType.Plane, Vector3.Zero, Vector3.One, new Vector4(0.22f, 0.45f, 0.25f, 1f), spin: 0f);
        Add(root, PrimitiveType.Cube, new Vector3(-2.5f, 0.75f, 1f), new Vector3(1.5f, 1.5f, 1.5f), new Vector4(0.85f, 0.45f, 0.2f, 1f), spin: 30f);
        Add(root, PrimitiveType.Cube, new Vector3(2.5f, 1f, -1f), new Vector3(1f, 2f, 1f), new Vector4(0.3f, 0.5f, 0.9f, 1f), spin: -45f);
        Add(root, PrimitiveType.Sphere, new Vector3(0f, 1f, 3f), new Vector3(2f, 2f, 2f), new Vector4(0.9f, 0.85f, 0.3f, 1f), spin: 0f);

        _root = root;
        WorldCamera = camera;
    }

    private static void Add(GameObject root, PrimitiveType type, Vector3 position, Vector3 scale, Vector4 color, float spin)
    {
        var go = GameObject.CreatePrimitive(type);
        go.Transform.SetParent(root.Transform, false);
        go.Transform.LocalPosition = position;
        go.Transform.LocalScale = scale;
        go.GetComponent<MeshRenderer>()!.SharedMaterial!.SetColor("_Color", color);
        if (spin != 0f) go.AddComponent<SampleSpinner>().DegreesPerSecond = spin;
    }

    private void Destroy()
    {
        var root = _root;
        _root = null;
        WorldCamera = null;
        if (root) EngineObject.Destroy(root);
    }
}
