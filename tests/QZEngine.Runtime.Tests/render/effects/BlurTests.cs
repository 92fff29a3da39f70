/*
 * Checks the two blur effects and the level-size calculation by recording blits on a fake render
 * device instead of comparing pixels. The size test calls the calculation directly; the others
 * build a camera object, enable a blur, call OnRenderImage or RenderBlurImage by hand and read the
 * recorded blits as text or sizes. Settings have to be in place before the component is enabled,
 * because enabling takes the temporary levels. The global count of outstanding temporaries then
 * shows whether they were given back.
 */
using Platform.Engine;
using Platform.Rendering;
using QZEngine.Runtime.Tests.Utils.Common;
using QZShell.Tests;

namespace QZEngine.Runtime.Tests.Render.Effects;

public sealed class BlurTests : SceneFixture
{
    /// <summary>
    /// Each row is width, height, level count, divisor, expected sizes. Division drops the
    /// remainder at each step: in the first row 1080 / 2 = 540, then 270, 135 and 67. In the last
    /// row 3 / 4 gives 0 and is raised to 1, while 40 / 4 = 10 goes on through 5, 2 and 1 and stays
    /// at 1.
    /// </summary>
    public static TheoryData<int, int, int, int, (int, int)[]> LevelCases => new()
    {
        { 1920, 1080, 4, 2, new[] { (960, 540), (480, 270), (240, 135), (120, 67) } },
        // Divisor and count of 0 or less are used as 1.
        { 100, 60, 0, 0, new[] { (100, 60) } },
        { 100, 60, 2, -3, new[] { (100, 60), (50, 30) } },
        // A minimised window or one smaller than the divisor never asks for a zero-sized level.
        { 0, 0, 3, 2, new[] { (1, 1), (1, 1), (1, 1) } },
        { 3, 40, 5, 4, new[] { (1, 10), (1, 5), (1, 2), (1, 1), (1, 1) } },
    };

    [Theory]
    [MemberData(nameof(LevelCases))]
    public void Levels_start_at_the_screen_over_the_divisor_and_halve_never_below_one_pixel(int width, int height, int count, int divisor, (int, int)[] expected)
    {
        Assert.Equal(expected, BlurLevels.Sizes(width, height, count, divisor).Select(s => (s.Width, s.Height)));
    }

    /// <summary>
    /// A negative pass number marks a plain copy without a shader pass.
    /// </summary>
    private static string Describe(RecordingRenderDevice.Call blit) =>
        $"{Size(blit.Source)} > {Size(blit.Destination)} " + (blit.Pass < 0 ? "copy" : "pass " + blit.Pass);

    /// <summary>
    /// A null size means the blit had no destination texture and went to the screen.
    /// </summary>
    private static string Size((int W, int H)? size) => size is { } s ? $"{s.W}x{s.H}" : "screen";

    private static DualKawaseBlur MakeDual(int iteration)
    {
        var go = new GameObject("camera");
        // The object stays inactive while the fields are set, so that the blur first enables with
        // the requested iteration count and takes that many levels.
        go.SetActive(false);
        var blur = go.AddComponent<DualKawaseBlur>();
        blur.iteration = iteration;
        blur.blurRadius = 2.5f;
        blur.dualKawaseMat = new Material(Shader.Find(EffectShaders.DualKawaseBlur)!);
        go.SetActive(true);
        return blur;
    }

    [Fact]
    public void The_dual_blur_goes_down_with_pass_0_up_with_pass_1_and_gives_every_level_back_when_disabled()
    {
        Screen.SetResolution(1920, 1080, false);
        var device = RecordingRenderDevice.Install("_BlurRadius");
        var blur = MakeDual(4);
        // No frame has run yet, so the four levels were taken by the activation itself.
        Assert.Equal(4, RenderTexture.OutstandingTemporaries);
        var source = new RenderTexture(1920, 1080, 24);

        // Rendering twice makes a per-frame allocation show up in the count checked below.
        blur.OnRenderImage(source, null);
        blur.OnRenderImage(source, null);

        // Four levels give one copy in, three steps down, three steps up and one copy out, so the
        // first frame fills exactly eight blits.
        Assert.Equal(new[]
        {
            "1920x1080 > 960x540 copy",
            "960x540 > 480x270 pass 0",
            "480x270 > 240x135 pass 0",
            "240x135 > 120x67 pass 0",
            "120x67 > 240x135 pass 1",
            "240x135 > 480x270 pass 1",
            "480x270 > 960x540 pass 1",
            "960x540 > screen copy",
        }, device.Blits.Take(8).Select(Describe));
        Assert.All(device.Blits.Where(b => b.Pass >= 0), b => Assert.Equal(2.5f, b.Floats["_BlurRadius"]));
        // Levels are taken once per enable, not per frame.
        Assert.Equal(4, RenderTexture.OutstandingTemporaries);

        // Disabling must return the levels and drop the array, enabling takes four new ones, and
        // destroying the object while enabled must return those too.
        blur.Enabled = false;
        Assert.Equal(0, RenderTexture.OutstandingTemporaries);
        Assert.Null(blur.renderTextures);
        blur.Enabled = true;
        Assert.Equal(4, RenderTexture.OutstandingTemporaries);
        EngineObject.DestroyImmediate(blur.GameObject);
        Assert.Equal(0, RenderTexture.OutstandingTemporaries);
    }

    [Fact]
    public void With_one_level_both_blurs_only_copy_through_it()
    {
        var device = RecordingRenderDevice.Install();
        var dual = MakeDual(1);
        var single = dual.GameObject.AddComponent<KawaseBlur>();
        // The object is already active, so adding the component enables it with its default
        // settings. Switching it off and on again makes it take levels for an iteration of 1.
        single.Enabled = false;
        single.iteration = 1;
        single.dualKawaseMat = new Material(Shader.Find(EffectShaders.KawaseBlur)!);
        single.Enabled = true;
        var source = new RenderTexture(64, 64, 0);

        dual.OnRenderImage(source, null);
        single.OnRenderImage(source, null);

        // Each blur makes two blits, one into its level and one out of it; a single level leaves
        // no step between sizes, so no shader pass runs.
        Assert.Equal(4, device.Blits.Count());
        Assert.All(device.Blits, b => Assert.Equal(-1, b.Pass));
    }

    /// <summary>
    /// Unlike the dual blur, this one has no way back up: 800x400 over 4 is 200x100, two halvings
    /// reach 50x25, and that smallest level is stretched straight to the destination.
    /// </summary>
    [Fact]
    public void The_single_blur_steps_down_with_pass_0_and_copies_out_the_last_level()
    {
        Screen.SetResolution(800, 400, false);
        var device = RecordingRenderDevice.Install();
        var go = new GameObject("camera");
        go.SetActive(false);
        var blur = go.AddComponent<KawaseBlur>();
        blur.iteration = 3;
        blur.RTDownScaling = 4;
        blur.dualKawaseMat = new Material(Shader.Find(EffectShaders.KawaseBlur)!);
        go.SetActive(true);
        var destination = new RenderTexture(800, 400, 0);

        blur.OnRenderImage(new RenderTexture(800, 400, 0), destination);

        Assert.Equal(new[]
        {
            "800x400 > 200x100 copy",
            "200x100 > 100x50 pass 0",
            "100x50 > 50x25 pass 0",
            "50x25 > 800x400 copy",
        }, device.Blits.Select(Describe));
        go.SetActive(false);
        Assert.Equal(0, RenderTexture.OutstandingTemporaries);
    }

    [Fact]
    public void A_caller_s_levels_serve_the_dual_blur_for_its_own_level_count()
    {
        var device = RecordingRenderDevice.Install();
        var blur = MakeDual(2);
        // One texture more than the two iterations need; the 2x2 one must not appear among the
        // destinations.
        var mine = new[] { new RenderTexture(10, 10, 0), new RenderTexture(5, 5, 0), new RenderTexture(2, 2, 0) };

        blur.RenderBlurImage(new RenderTexture(20, 20, 0), null, mine);

        // Down through 10 and 5, back up to 10, then null for the screen.
        Assert.Equal(new (int, int)?[] { (10, 10), (5, 5), (10, 10), null }, device.Blits.Select(b => b.Destination));
    }
}
