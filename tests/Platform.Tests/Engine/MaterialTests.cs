/*
 * Covers shader lookup, material values and the way renderers share materials. Shaders live in a
 * static registry keyed by exact name, and a material takes its render queue from its shader until
 * one is set. Renderers may hold the same SharedMaterial, but reading Material gives a renderer an
 * instance of its own, so that read changes state.
 */
using System.Numerics;
using Platform.Engine;

namespace Platform.Tests.Engine;

public sealed class MaterialTests : EngineFixture
{
    [Fact]
    public void Shaders_are_found_by_registered_name_only_and_registrations_end_with_the_reset()
    {
        var unlit = Shader.Find("Default/Unlit");
        Assert.NotNull(unlit);
        Assert.Same(unlit, Shader.Find("Default/Unlit"));
        Assert.Null(Shader.Find("Custom/Water"));
        // Lookup is case-sensitive.
        Assert.Null(Shader.Find("default/unlit"));

        var water = Shader.Register("Custom/Water", Shader.TransparentQueue);
        Assert.Same(water, Shader.Find("Custom/Water"));
        // Registering a known name again returns the existing shader, and its transparent queue is
        // kept although this call names none.
        Assert.Same(water, Shader.Register("Custom/Water"));
        Assert.Equal(Shader.TransparentQueue, water.RenderQueue);

        EngineLoop.ResetForTests();
        Assert.Null(Shader.Find("Custom/Water"));
        Assert.NotNull(Shader.Find("Default/Unlit"));
    }

    [Fact]
    public void The_render_queue_follows_the_shader_until_set_and_copies_keep_their_own_values()
    {
        var material = new Material(Shader.Find("Default/Sprite")!);
        Assert.Equal(Shader.TransparentQueue, material.RenderQueue);
        material.RenderQueue = 3100;
        material.SetColor("_Color", new Vector4(1, 0, 0, 1));
        material.SetFloat("_Cutoff", 0.5f);

        var copy = new Material(material);
        // Assigning ShaderRenderQueue drops the copied 3100 and makes the queue follow the shader
        // again.
        copy.RenderQueue = Material.ShaderRenderQueue;
        copy.SetFloat("_Cutoff", 0.1f);

        Assert.Equal(3100, material.RenderQueue);
        Assert.Equal(Shader.TransparentQueue, copy.RenderQueue);
        Assert.Same(material.Shader, copy.Shader);
        Assert.Equal(new Vector4(1, 0, 0, 1), copy.GetColor("_Color"));
        Assert.Equal(0.5f, material.GetFloat("_Cutoff"));
        Assert.Throws<ArgumentOutOfRangeException>(() => material.RenderQueue = 5001);
        Assert.Throws<ArgumentOutOfRangeException>(() => material.RenderQueue = -2);
    }

    [Fact]
    public void A_material_named_after_an_unknown_shader_keeps_the_name_but_is_unsupported()
    {
        var material = new Material("Unlit/Fog");
        Assert.Equal("Unlit/Fog", material.ShaderName);
        Assert.False(material.Shader.IsSupported);
        // Creating the material did not add its unknown name to the registry.
        Assert.Null(Shader.Find("Unlit/Fog"));
        Assert.True(new Material("Default/UI").Shader.IsSupported);
    }

    [Fact]
    public void A_renderer_makes_its_own_material_on_first_access_and_leaves_the_shared_one_alone()
    {
        var shared = new Material("Default/Particle") { Name = "fire" };
        var a = new GameObject("a").AddComponent<ParticleSystemRenderer>();
        var b = new GameObject("b").AddComponent<SpriteRenderer>();
        a.SharedMaterial = shared;
        b.SharedMaterial = shared;

        // This first read clones the shared material and puts the clone in its place, which is why
        // SharedMaterial below returns the clone as well.
        var own = a.Material!;
        own.RenderQueue = 4000;

        Assert.NotSame(shared, own);
        Assert.Equal("fire (Instance)", own.Name);
        Assert.Same(own, a.Material);
        Assert.Same(own, a.SharedMaterial);
        Assert.Same(shared, b.SharedMaterial);
        // The queue of 4000 went to the instance only; the shared material still follows its
        // shader.
        Assert.Equal(Shader.TransparentQueue, shared.RenderQueue);

        // A copy of the object starts from the instance but makes one of its own.
        var copy = EngineObject.Instantiate(a.GameObject).GetComponent<ParticleSystemRenderer>()!;
        Assert.Same(own, copy.SharedMaterial);
        // The copied renderer does not own the instance it starts with, so its first read clones
        // again and leaves a's material untouched.
        Assert.NotSame(own, copy.Material);
        Assert.Same(own, a.Material);

        // Assigning SharedMaterial gives up the old instance, so the next read makes a new one.
        a.SharedMaterial = shared;
        Assert.NotSame(own, a.Material);
        // With no material assigned there is nothing to clone, and the read returns null.
        Assert.Null(new GameObject("c").AddComponent<SpriteRenderer>().Material);
    }
}
