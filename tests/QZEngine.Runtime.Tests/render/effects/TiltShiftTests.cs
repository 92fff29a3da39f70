/*
 * Checks the tilt-shift effect by calling OnRenderImage directly and reading the blits a recording
 * device captured. The effect shrinks the source, blurs it with a pair of passes per iteration and
 * composes the result to the screen. No frame needs to run, since the tests drive the render
 * callback themselves.
 */
using Platform.Engine;
using Platform.Rendering;
using QZEngine.Runtime.Tests.Utils.Common;
using QZShell.Tests;

namespace QZEngine.Runtime.Tests.Render.Effects;

public sealed class TiltShiftTests : SceneFixture
{
    private static TiltShiftTest Make(int iterations, int downSample)
    {
        var tilt = new GameObject("camera").AddComponent<TiltShiftTest>();
        tilt.iterations = iterations;
        tilt.downSample = downSample;
        tilt.maskRange = 0.3f;
        tilt.material = new Material(Shader.Find(EffectShaders.TiltShift)!);
        return tilt;
    }

    [Theory]
    [InlineData(3, 2, new[] { 1f, 4f, 7f })]
    [InlineData(2, 1, new[] { 1f, 3f })]
    [InlineData(0, 4, new float[0])]
    public void Each_repetition_widens_the_blur_by_the_repetition_count_and_every_temporary_goes_back(int iterations, int downSample, float[] blurSizes)
    {
        var device = RecordingRenderDevice.Install("_BlurSize", "_MaskRange");
        var tilt = Make(iterations, downSample);
        var source = new RenderTexture(400, 200, 24);

        tilt.OnRenderImage(source, null);

        var blits = device.Blits.ToArray();
        // One blit shrinks the source, two follow per iteration and one composes, so three
        // iterations make 8 and zero make 2.
        Assert.Equal(2 + 2 * iterations, blits.Length);
        Assert.Equal((400 / downSample, 200 / downSample), blits[0].Destination);
        Assert.Equal(blurSizes, blits.Where(b => b.Pass == 0).Select(b => b.Floats["_BlurSize"]));
        // Mapping each pass 1 blit to the number 1 turns this into a count: one per iteration.
        Assert.Equal(Enumerable.Repeat(1, iterations), blits.Where(b => b.Pass == 1).Select(_ => 1));
        Assert.Equal(2, blits[^1].Pass);
        Assert.Null(blits[^1].Destination);
        Assert.Equal(0.3f, blits[^1].Floats["_MaskRange"]);
        // The composing pass needs the sharp image too, so the full-size source must be bound on
        // the material.
        Assert.Same(source, tilt.material!.GetTexture("_OriginTex"));
        Assert.Equal(0, RenderTexture.OutstandingTemporaries);
    }

    [Fact]
    public void A_down_sample_of_zero_is_used_as_one()
    {
        var device = RecordingRenderDevice.Install();
        Make(1, 0).OnRenderImage(new RenderTexture(30, 20, 0), null);
        Assert.Equal((30, 20), device.Blits.First().Destination);
    }
}
