/*
 * Tests render textures, the pool of temporary ones, and the blits and shader passes that use
 * them. Temporaries are checked through static counters for those handed out and those waiting in
 * the pool. A recording device shows when a texture's storage is made and freed, and the last
 * tests check the pass counts and sources of the effect shaders.
 */
using Platform.Engine;
using Platform.Rendering;
using QZShell.Tests;

namespace Platform.Tests.Rendering;

public sealed class RenderTextureTests : EngineFixture
{
    [Fact]
    public void Temporaries_are_counted_until_released_and_reused_by_shape()
    {
        var a = RenderTexture.GetTemporary(64, 32);
        var b = RenderTexture.GetTemporary(64, 32, 24);
        Assert.Equal(2, RenderTexture.OutstandingTemporaries);

        RenderTexture.ReleaseTemporary(a);
        // Releasing the same texture twice must count once. Otherwise the count would fall to 0
        // while b is still in use, and the pool could hand a out to two users.
        RenderTexture.ReleaseTemporary(a);
        Assert.Equal(1, RenderTexture.OutstandingTemporaries);
        Assert.Equal(1, RenderTexture.PooledTemporaries);

        // Same size and depth and filter: the pooled one; another depth or filter: a new one.
        Assert.Same(a, RenderTexture.GetTemporary(64, 32));
        Assert.NotSame(b, RenderTexture.GetTemporary(64, 32, 24, FilterMode.Point));
        // This texture did not come from the pool and the next one is null, so neither release
        // changes the count. It stays at 3: b, the reused a and the new one with the point filter.
        RenderTexture.ReleaseTemporary(new RenderTexture(8, 8, 0));
        RenderTexture.ReleaseTemporary(null);
        Assert.Equal(3, RenderTexture.OutstandingTemporaries);
    }

    /// <summary>
    /// Zero and negative sizes are raised to 1 on each side separately, so (-5, 7) becomes (1, 7).
    /// Both ways of making a texture follow the same rule.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 1, 1)]
    [InlineData(-5, 7, 1, 7)]
    [InlineData(3, 0, 3, 1)]
    public void Sizes_are_at_least_one_pixel(int width, int height, int expectedWidth, int expectedHeight)
    {
        var temporary = RenderTexture.GetTemporary(width, height);
        var made = new RenderTexture(width, height, 0);
        Assert.Equal((expectedWidth, expectedHeight), (temporary.Width, temporary.Height));
        Assert.Equal((expectedWidth, expectedHeight), (made.Width, made.Height));
        RenderTexture.ReleaseTemporary(temporary);
    }

    [Fact]
    public void The_device_makes_storage_once_and_frees_it_on_release_destroy_and_reshape()
    {
        var device = RecordingRenderDevice.Install();
        var texture = new RenderTexture(16, 16, 0);
        Assert.True(texture.Create());
        Assert.True(texture.Create());
        // Changing the size of a created texture frees its storage at once. New storage is made
        // only on the next use, here by the blit.
        texture.Width = 32;
        Assert.False(texture.IsCreated);
        Graphics.Blit(texture, null);
        EngineObject.DestroyImmediate(texture);
        // The destroy has already freed the storage, so this call must not send the device a
        // second release.
        texture.Release();

        Assert.Equal(new[] { "create", "release", "create", "blit", "release" }, device.Calls.Select(c => c.Kind));
    }

    [Fact]
    public void A_blit_through_a_pass_the_shader_lacks_is_a_programming_error()
    {
        var material = new Material(Shader.Find(EffectShaders.DualKawaseBlur)!);
        var texture = new RenderTexture(4, 4, 0);
        Assert.Equal(2, material.PassCount);
        // The shader has two passes, 0 and 1, so index 2 is out of range. The refused blit is not
        // counted, which leaves the count at 1 after the valid one.
        Assert.Throws<ArgumentOutOfRangeException>(() => Graphics.Blit(texture, null, material, 2));
        Graphics.Blit(texture, null, material, 1);
        Assert.Equal(1, Graphics.BlitCount);
    }

    [Fact]
    public void Effect_shaders_carry_their_glsl_passes()
    {
        foreach (var (name, passes) in new[] { (EffectShaders.DualKawaseBlur, 2), (EffectShaders.KawaseBlur, 1), (EffectShaders.TiltShift, 3), (EffectShaders.Fog, 1) })
        {
            var shader = Shader.Find(name)!;
            Assert.Equal(passes, shader.PassCount);
            for (var i = 0; i < passes; i++) Assert.StartsWith("#version 330", shader.GetPassSource(i));
        }
        // Looks at the third and last tilt shift pass, whose source must name the _OriginTex
        // texture.
        Assert.Contains("_OriginTex", Shader.Find(EffectShaders.TiltShift)!.GetPassSource(2));
    }
}
