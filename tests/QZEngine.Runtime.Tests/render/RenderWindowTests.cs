using System.Numerics;
using Platform.Engine;
using Platform.Raylib;
using Platform.Rendering;
using QZEngine.Runtime.Render.Fog;
using QZEngine.Runtime.Tests.Utils.Common;
using QZShell.Tests;
using StbImageSharp;

namespace QZEngine.Runtime.Tests.Render;

/// <summary>Cameras, render textures and the effect shaders drawn by the Raylib window on the virtual display.</summary>
public sealed class RenderWindowTests : SceneFixture
{
    // A 270 x 480 screen and an orthographic camera of size 5: 48 pixels per world unit.
    private const int Width = 270;
    private const int Height = 480;

    private readonly TempFolder _shots = new();

    private sealed class RenderCounter : ScriptBehaviour, IRenderImageEffect
    {
        public static readonly List<int> Frames = new();

        public void OnRenderImage(RenderTexture source, RenderTexture? destination)
        {
            Frames.Add(Time.FrameCount);
            Graphics.Blit(source, destination);
        }
    }

    public override void Dispose()
    {
        IntervalPerf.ResetSwitchesForTests();
        base.Dispose();
        _shots.Dispose();
    }

    /// <summary>A fresh engine with a black-backed camera over a white 4 x 4 square at the origin.</summary>
    private static Camera BuildScene()
    {
        EngineLoop.ResetForTests();
        Application.Configure(PlatformProfile.AndroidPlayer(Path.Combine(Path.GetTempPath(), "qz-render-app.zip"), Path.Combine(Path.GetTempPath(), "qz-render-data")));
        Screen.SetResolution(Width, Height, false);
        EngineLoop.Initialize();
        var go = new GameObject("camera") { Tag = Camera.MainCameraTag };
        var camera = go.AddComponent<Camera>();
        camera.Orthographic = true;
        camera.OrthographicSize = 5f;
        camera.BackgroundColor = new Vector4(0, 0, 0, 1);
        go.Transform.Position = new Vector3(0, 0, -10);
        var square = GameObject.CreatePrimitive(PrimitiveType.Cube);
        square.Transform.LocalScale = new Vector3(4, 4, 1);
        square.GetComponent<MeshRenderer>()!.SharedMaterial = new Material("Default/Unlit");
        return camera;
    }

    private ImageResult Shoot(string name, int frames)
    {
        var path = _shots.Combine(name);
        Assert.Equal(0, new RaylibWindowHost(new WindowHostOptions { MaxFrames = frames, ScreenshotPath = path }).Run());
        return ImageResult.FromMemory(File.ReadAllBytes(path), ColorComponents.RedGreenBlueAlpha);
    }

    private static int Red(ImageResult image, int x, int y) => image.Data[(y * image.Width + x) * 4];

    [WindowFact]
    public void A_blurred_frame_differs_from_the_sharp_one_where_the_edges_are()
    {
        VirtualDisplay.UseInThisProcess(VirtualDisplay.Acquire());
        BuildScene();
        var sharp = Shoot("sharp.png", 3);

        var camera = BuildScene();
        camera.GameObject.SetActive(false);
        var blur = camera.GameObject.AddComponent<DualKawaseBlur>();
        blur.iteration = 3;
        blur.blurRadius = 3f;
        blur.dualKawaseMat = new Material(Shader.Find(EffectShaders.DualKawaseBlur)!);
        camera.GameObject.SetActive(true);
        var blurred = Shoot("blurred.png", 3);

        Assert.Empty(Errors);
        // The square spans x 39..231 and y 144..336 (rows from the top).
        var (edge, row) = (231, 240);
        Assert.True(Red(sharp, 135, row) > 240 && Red(sharp, edge - 3, row) > 240 && Red(sharp, edge + 3, row) < 15,
            $"sharp: {Red(sharp, 135, row)} {Red(sharp, edge - 3, row)} {Red(sharp, edge + 3, row)}");
        var inside = Red(blurred, edge - 2, row);
        var outside = Red(blurred, edge + 2, row);
        Assert.True(inside < 245 && outside > 10, $"the blurred edge is {inside} | {outside}");
        // Away from the edges the picture is the same.
        Assert.InRange(Red(blurred, 135, row), 235, 255);
        Assert.InRange(Red(blurred, 5, 20), 0, 10);
        // Closing the window disabled the blur, which gave its levels back.
        Assert.Equal(0, RenderTexture.OutstandingTemporaries);
    }

    [WindowFact]
    public void The_throttle_s_render_interval_draws_every_third_frame_while_every_frame_updates()
    {
        VirtualDisplay.UseInThisProcess(VirtualDisplay.Acquire());
        var camera = BuildScene();
        camera.GameObject.AddComponent<RenderCounter>();
        RenderCounter.Frames.Clear();
        IntervalPerf.RenderFrameInterval = 3;
        new GameObject("perf").AddComponent<IntervalPerf>();
        var host = new RaylibWindowHost(new WindowHostOptions { MaxFrames = 10 });

        Assert.Equal(0, host.Run());

        Assert.Equal(10, host.FramesRun);
        Assert.Equal(new[] { 3, 6, 9 }, RenderCounter.Frames);
        Assert.Equal(0, Screen.VSyncCount);
        Assert.Equal(10, Application.TargetFrameRate);
    }

    [WindowFact]
    public void The_tilt_shift_and_fog_shaders_compile_and_draw_into_render_textures()
    {
        VirtualDisplay.UseInThisProcess(VirtualDisplay.Acquire());
        var camera = BuildScene();
        var tilt = camera.GameObject.AddComponent<TiltShiftTest>();
        tilt.iterations = 2;
        tilt.downSample = 2;
        tilt.maskRange = 0.1f;
        tilt.material = new Material(Shader.Find(EffectShaders.TiltShift)!);
        var plane = GameObject.CreatePrimitive(PrimitiveType.Quad);
        plane.Transform.Position = new Vector3(0, 4, -1);
        plane.Transform.LocalScale = new Vector3(10, 2, 1);
        var fogMaterial = new Material(Shader.Find(EffectShaders.Fog)!);
        fogMaterial.SetColor("_Color", new Vector4(0, 0, 1, 1));
        plane.GetComponent<MeshRenderer>()!.SharedMaterial = fogMaterial;
        camera.GameObject.AddComponent<FogCamera>().fogPlane = plane;
        var shown = new MaterialPropertyBlock();
        shown.SetFloat("_fogInit", 1f);
        plane.GetComponent<MeshRenderer>()!.SetPropertyBlock(shown);

        var shot = Shoot("tilt.png", 4);

        Assert.Empty(Errors);
        // The fog band at the top is tinted blue over the black background; the square's middle stays sharp and white.
        Assert.True(shot.Data[(30 * Width + 135) * 4 + 2] > 20, "no fog at the top");
        Assert.InRange(Red(shot, 135, 240), 235, 255);
    }
}
