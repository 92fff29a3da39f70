/*
 * Runs small scenes in a Raylib window on a virtual display and judges them by the pixels of a
 * saved screenshot, or by the frames in which an effect was called. Each test acquires the
 * display, calls BuildScene for a fresh engine and then adds its own objects, because BuildScene
 * discards what came before. Shoot runs the window for a fixed number of frames and loads the
 * picture as four bytes a pixel. Red and Find read that array row by row from the top.
 */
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
    /// <summary>
    /// The orthographic size is half the visible height, so the scale is 480 / (2 × 5) = 48 pixels
    /// per unit.
    /// </summary>
    private const int Height = 480;

    private readonly TempFolder _shots = new();

    /// <summary>
    /// Notes the frame number at each call of OnRenderImage, so the list shows which frames were
    /// drawn and not merely updated. The list is static and outlives a test, so clear it before
    /// use. The blit hands the picture on unchanged.
    /// </summary>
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
        // The render interval is static and would otherwise carry over into later tests.
        IntervalPerf.ResetSwitchesForTests();
        base.Dispose();
        _shots.Dispose();
    }

    /// <summary>A fresh engine with a black-backed camera over a white 4 x 4 square at the origin.</summary>
    private static Camera BuildScene()
    {
        EngineLoop.ResetForTests();
        // The profile and the screen size are set after the reset, which starts afresh, and before
        // Initialize.
        Application.Configure(PlatformProfile.AndroidPlayer(Path.Combine(Path.GetTempPath(), "qz-render-app.zip"), Path.Combine(Path.GetTempPath(), "qz-render-data")));
        Screen.SetResolution(Width, Height, false);
        EngineLoop.Initialize();
        var go = new GameObject("camera") { Tag = Camera.MainCameraTag };
        var camera = go.AddComponent<Camera>();
        camera.Orthographic = true;
        camera.OrthographicSize = 5f;
        camera.BackgroundColor = new Vector4(0, 0, 0, 1);
        // From here the view covers 10 units in height and 270 / 48 = 5.625 in width, so the 4 × 4
        // square fits with a black margin on each side.
        go.Transform.Position = new Vector3(0, 0, -10);
        var square = GameObject.CreatePrimitive(PrimitiveType.Cube);
        square.Transform.LocalScale = new Vector3(4, 4, 1);
        square.GetComponent<MeshRenderer>()!.SharedMaterial = new Material("Default/Unlit");
        return camera;
    }

    /// <summary>
    /// Runs a whole window session and requires exit code 0 before it reads the file. Asking for
    /// RGBA fixes the layout at four bytes a pixel whatever the PNG holds, and the index arithmetic
    /// below relies on that.
    /// </summary>
    private ImageResult Shoot(string name, int frames)
    {
        var path = _shots.Combine(name);
        Assert.Equal(0, new RaylibWindowHost(new WindowHostOptions { MaxFrames = frames, ScreenshotPath = path }).Run());
        return ImageResult.FromMemory(File.ReadAllBytes(path), ColorComponents.RedGreenBlueAlpha);
    }

    /// <summary>
    /// Red is the first of a pixel's four bytes. In a black and white scene it serves as the
    /// brightness.
    /// </summary>
    private static int Red(ImageResult image, int x, int y) => image.Data[(y * image.Width + x) * 4];

    [WindowFact]
    public void A_blurred_frame_differs_from_the_sharp_one_where_the_edges_are()
    {
        VirtualDisplay.UseInThisProcess(VirtualDisplay.Acquire());
        BuildScene();
        var sharp = Shoot("sharp.png", 3);

        // The first session is over, so the scene is built again from nothing for the blurred
        // picture.
        var camera = BuildScene();
        // The object is inactive while the blur is added, so the effect becomes active only when
        // its numbers and material are set.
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
        // The middle column is 135 and the right edge is 135 + 2 × 48 = 231. Samples three pixels
        // to either side prove that the unblurred edge is hard.
        Assert.True(Red(sharp, 135, row) > 240 && Red(sharp, edge - 3, row) > 240 && Red(sharp, edge + 3, row) < 15,
            $"sharp: {Red(sharp, 135, row)} {Red(sharp, edge - 3, row)} {Red(sharp, edge + 3, row)}");
        // Two pixels from the edge, blur must darken the white side and lighten the black side.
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
        // The list is shared by the whole process, so old entries would spoil the comparison.
        RenderCounter.Frames.Clear();
        IntervalPerf.RenderFrameInterval = 3;
        new GameObject("perf").AddComponent<IntervalPerf>();
        var host = new RaylibWindowHost(new WindowHostOptions { MaxFrames = 10 });

        Assert.Equal(0, host.Run());

        // All ten frames ran, yet only multiples of the interval reached the effect, so the
        // interval skips drawing and not updating.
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
        // The quad spans y 3 to 5, which is rows 0 to 96, so the sample at row 30 lies inside it.
        // The white square starts at row 144 and is not covered.
        plane.Transform.Position = new Vector3(0, 4, -1);
        plane.Transform.LocalScale = new Vector3(10, 2, 1);
        var fogMaterial = new Material(Shader.Find(EffectShaders.Fog)!);
        fogMaterial.SetColor("_Color", new Vector4(0, 0, 1, 1));
        plane.GetComponent<MeshRenderer>()!.SharedMaterial = fogMaterial;
        camera.GameObject.AddComponent<FogCamera>().fogPlane = plane;
        // The property block sets the value for this renderer alone and leaves fogMaterial as it
        // is.
        var shown = new MaterialPropertyBlock();
        shown.SetFloat("_fogInit", 1f);
        plane.GetComponent<MeshRenderer>()!.SetPropertyBlock(shown);

        var shot = Shoot("tilt.png", 4);

        Assert.Empty(Errors);
        // The fog band at the top is tinted blue over the black background; the square's middle stays sharp and white.
        Assert.True(shot.Data[(30 * Width + 135) * 4 + 2] > 20, "no fog at the top");
        Assert.InRange(Red(shot, 135, 240), 235, 255);
    }

    [WindowFact]
    public void The_picture_keeps_the_world_s_right_and_up_and_nearer_objects_cover_farther_ones()
    {
        VirtualDisplay.UseInThisProcess(VirtualDisplay.Acquire());
        var camera = BuildScene();
        // A perspective camera turned half way round, looking back along -Z from +10: world +X is then on the left.
        camera.Orthographic = false;
        camera.Transform.Position = new Vector3(0, 0, 10);
        camera.Transform.EulerAngles = new Vector3(0, 180, 0);
        // Both small cubes lie in front of the white square, whose near face is at z = 0.5. Red is
        // off centre only in x and blue only in y, so each tests one direction.
        Paint(new Vector3(-1.5f, 0, 1.5f), new Vector3(0.5f, 0.5f, 0.5f), new Vector4(1, 0, 0, 1));
        Paint(new Vector3(0, 1.5f, 1.5f), new Vector3(0.5f, 0.5f, 0.5f), new Vector4(0, 0, 1, 1));
        // Nearer the camera than the white square, in front of its middle.
        Paint(new Vector3(0, 0, 3), new Vector3(0.3f, 0.3f, 0.3f), new Vector4(0, 1, 0, 1));

        var shot = Shoot("orientation.png", 3);

        Assert.Empty(Errors);
        // Only the axis along which the cube was moved is kept; the other says nothing about
        // orientation.
        var (redX, _) = Find(shot, 255, 0, 0);
        var (_, blueY) = Find(shot, 0, 0, 255);
        Assert.True(redX > Width / 2, "world -X shows on the right when looking back along -Z; found at x " + redX);
        Assert.True(blueY < Height / 2, "world +Y shows at the top; found at y " + blueY);
        // Byte offset of the middle pixel: (240 × 270 + 135) × 4 = 259740. Green alone would also
        // be high on white, so red must be low too.
        var centre = (Height / 2 * Width + Width / 2) * 4;
        Assert.True(shot.Data[centre + 1] > 200 && shot.Data[centre] < 60, "the near green block covers the square's middle");
    }

    [WindowFact]
    public void The_lit_pass_shades_the_faces_of_a_turned_cube_apart()
    {
        VirtualDisplay.UseInThisProcess(VirtualDisplay.Acquire());
        var camera = BuildScene();
        var square = GameObject.Find("Cube")!;
        square.Transform.LocalScale = new Vector3(3, 3, 3);
        // After this turn three faces point towards the camera, which gives the three samples
        // below different faces to land on.
        square.Transform.EulerAngles = new Vector3(30, 45, 0);
        square.GetComponent<MeshRenderer>()!.SharedMaterial = new Material("Default/Lit");

        var shot = Shoot("lit.png", 3);

        Assert.Empty(Errors);
        var top = Red(shot, Width / 2, Height / 2 - 60);
        var left = Red(shot, Width / 2 - 50, Height / 2 + 40);
        var right = Red(shot, Width / 2 + 50, Height / 2 + 40);
        // The background is black, so a floor of 100 proves that each sample hit the cube.
        Assert.All(new[] { top, left, right }, v => Assert.InRange(v, 100, 255));
        // One differing pair is enough, since two of the faces may happen to be lit alike.
        Assert.True(System.Math.Abs(top - left) > 15 || System.Math.Abs(top - right) > 15 || System.Math.Abs(left - right) > 15,
            $"the faces are shaded alike: {top} {left} {right}");
    }

    /// <summary>
    /// Call it after BuildScene, which would throw the cube away. Each cube gets a material of its
    /// own, so its colour does not spread to the others.
    /// </summary>
    private static void Paint(Vector3 position, Vector3 scale, Vector4 color)
    {
        var cube = GameObject.CreatePrimitive(PrimitiveType.Cube);
        cube.Transform.Position = position;
        cube.Transform.LocalScale = scale;
        var material = new Material("Default/Unlit");
        material.SetColor("_Color", color);
        cube.GetComponent<MeshRenderer>()!.SharedMaterial = material;
    }

    // The mean position of the pixels close to a colour.
    private static (int X, int Y) Find(ImageResult image, int r, int g, int b)
    {
        long sx = 0, sy = 0, n = 0;
        for (var y = 0; y < image.Height; y++)
            for (var x = 0; x < image.Width; x++)
            {
                var i = (y * image.Width + x) * 4;
                // The three channel differences are added up: white against pure red is 0 + 255 +
                // 255 = 510 and is skipped, while a slightly darker red such as 230,10,10 gives 45
                // and counts.
                if (System.Math.Abs(image.Data[i] - r) + System.Math.Abs(image.Data[i + 1] - g) + System.Math.Abs(image.Data[i + 2] - b) > 60) continue;
                sx += x;
                sy += y;
                n++;
            }
        // Requiring more than 20 pixels rules out a few stray matches and also keeps the division
        // below from a zero count.
        Assert.True(n > 20, $"no pixels of {r},{g},{b}");
        return ((int)(sx / n), (int)(sy / n));
    }
}
