/*
 * Tests where shader values are kept: in materials, in globals and in a renderer's property block,
 * along with the sorting layers of renderers. Names and numeric ids lead to the same value, so the
 * tests write with one and read with the other. Much of the checking is about copies, where a
 * later change to the source must not reach the copy.
 */
using System.Numerics;
using Platform.Engine;
using Platform.Rendering;

namespace Platform.Tests.Rendering;

public sealed class ShaderValuesTests : EngineFixture
{
    [Fact]
    public void A_property_is_the_same_by_name_and_by_id_and_copies_share_nothing()
    {
        var id = Shader.PropertyToID("_BlurRadius");
        Assert.Equal(id, Shader.PropertyToID("_BlurRadius"));
        // Property names are case-sensitive, so a different capital gives a different id.
        Assert.NotEqual(id, Shader.PropertyToID("_blurRadius"));

        var material = new Material("Default/Unlit");
        material.SetFloat(id, 3f);
        material.SetMatrix("m", Matrix4x4.CreateScale(2f));
        var copy = new Material(material);
        // Set by name after the copy was made. It overwrites the value that was set by id in the
        // material, while the copy keeps 3.
        material.SetFloat("_BlurRadius", 4f);

        Assert.Equal(4f, material.GetFloat("_BlurRadius"));
        Assert.Equal(3f, copy.GetFloat(id));
        Assert.Equal(Matrix4x4.CreateScale(2f), copy.GetMatrix("m"));
        // A matrix that was not set reads as the identity and not as zeros.
        Assert.Equal(Matrix4x4.Identity, copy.GetMatrix("unset"));
        Assert.True(copy.HasProperty("m"));
    }

    [Fact]
    public void Globals_are_kept_by_id_and_forgotten_by_the_engine_reset()
    {
        var texture = new RenderTexture(2, 2, 0);
        Shader.SetGlobalFloat("_Size", 10f);
        Shader.SetGlobalTexture("_LightTex", texture);
        Shader.SetGlobalVector(Shader.PropertyToID("_CenterPos"), new Vector4(1, 2, 3, 0));
        Assert.Equal(10f, Shader.GetGlobalFloat("_Size"));
        Assert.Same(texture, Shader.GetGlobalTexture("_LightTex"));
        Assert.Equal(new Vector4(1, 2, 3, 0), Shader.GetGlobalVector("_CenterPos"));

        // Globals are static, so without this reset they would carry over. Afterwards a float
        // reads as 0 and a texture as null.
        EngineLoop.ResetForTests();
        Assert.Equal(0f, Shader.GetGlobalFloat("_Size"));
        Assert.Null(Shader.GetGlobalTexture("_LightTex"));
    }

    [Fact]
    public void A_renderer_keeps_a_copy_of_its_property_block()
    {
        var renderer = new GameObject("r").AddComponent<MeshRenderer>();
        var block = new MaterialPropertyBlock();
        block.SetFloat("_fogInit", 1f);
        renderer.SetPropertyBlock(block);
        block.SetFloat("_fogInit", 0.5f);

        var read = new MaterialPropertyBlock();
        // Puts an old value into the block that will receive the result. Reading from the renderer
        // replaces the whole content, so this value is gone and reads as 0.
        read.SetFloat("other", 9f);
        renderer.GetPropertyBlock(read);
        Assert.Equal(1f, read.GetFloat("_fogInit"));
        Assert.Equal(0f, read.GetFloat("other"));
        Assert.True(renderer.HasPropertyBlock());

        // Passing null removes the renderer's block, and reading it then empties the target block
        // as well.
        renderer.SetPropertyBlock(null);
        renderer.GetPropertyBlock(read);
        Assert.True(read.IsEmpty);
    }

    /// <summary>
    /// Default has id 0, and the layers added here get 1 and 2 in the order they are added. An
    /// unknown name sorts with id 0 but is still returned as it was set.
    /// </summary>
    [Theory]
    [InlineData("Default", 0)]
    [InlineData("UI", 2)]
    [InlineData("Missing", 0)]
    public void Renderers_sort_on_named_layers_and_an_unknown_name_sorts_as_default(string name, int expectedId)
    {
        SortingLayer.Add("World");
        SortingLayer.Add("UI");
        var renderer = new GameObject("r").AddComponent<MeshRenderer>();
        renderer.SortingLayerName = name;
        Assert.Equal(expectedId, renderer.SortingLayerID);
        Assert.Equal(name, renderer.SortingLayerName);
        // Setting the id also changes the name, so the name kept from before does not stay behind.
        renderer.SortingLayerID = 1;
        Assert.Equal("World", renderer.SortingLayerName);
    }
}
