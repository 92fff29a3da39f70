/*
 * Covers several small scene scripts: distortion camera counting, shadow texture, depth offset by
 * sorting order, sorting setup, fog camera and its materials, height-offset matrices and the
 * development camera. Most tests build objects, add the script, run one frame and read the
 * transforms, renderers, materials or global shader values it changed. The distortion tests need
 * no frame, since enabling and disabling act at once. The distortion count and camera are static,
 * so they are reset around each test.
 */
using System.Numerics;
using Platform.Engine;
using Platform.Rendering;
using QZEngine.Runtime.Render.Fog;
using QZEngine.Runtime.Render.FogOfWar;
using QZEngine.Runtime.Tests.Utils.Common;
using QZShell.Tests;

namespace QZEngine.Runtime.Tests.Render.Scripts;

public sealed class SceneRenderScriptsTests : SceneFixture
{
    public SceneRenderScriptsTests() => PostDisortParams.ResetForTests();

    public override void Dispose()
    {
        PostDisortParams.ResetForTests();
        base.Dispose();
    }

    private static Camera MakeDistortionCamera()
    {
        // The component finds its camera by this name. The camera starts disabled, so a test that
        // finds it enabled knows the component did it.
        var camera = new GameObject(PostDisortParams.CameraName).AddComponent<Camera>();
        camera.Enabled = false;
        return camera;
    }

    [Fact]
    public void The_distortion_camera_stays_on_while_any_component_that_counted_itself_is_enabled()
    {
        // A is enabled before the camera exists: it adds nothing, so its disabling must not take B's count.
        var a = new GameObject("a").AddComponent<PostDisortParams>();
        var camera = MakeDistortionCamera();
        var b = new GameObject("b").AddComponent<PostDisortParams>();
        Assert.Equal(1, PostDisortParams.dis_ref);
        Assert.True(camera.Enabled);

        // A was enabled while there was no camera and holds no count, so B's count of 1 must
        // survive.
        a.Enabled = false;
        Assert.Equal(1, PostDisortParams.dis_ref);
        Assert.True(camera.Enabled);

        b.Enabled = false;
        Assert.Equal(0, PostDisortParams.dis_ref);
        Assert.False(camera.Enabled);
        // Disabling B again, and putting A through an on-off cycle with one disable too many, must
        // still end at 0.
        b.Enabled = false;
        a.Enabled = true;
        a.Enabled = false;
        a.Enabled = false;
        Assert.Equal(0, PostDisortParams.dis_ref);
    }

    [Fact]
    public void A_component_enabled_without_the_camera_adds_nothing_and_cannot_go_below_zero()
    {
        var a = new GameObject("a").AddComponent<PostDisortParams>();
        Assert.Equal(0, PostDisortParams.dis_ref);
        Assert.True(PostDisortParams.dis_cam is null);
        // An unconditional decrement would give -1 here.
        a.Enabled = false;
        Assert.Equal(0, PostDisortParams.dis_ref);
    }

    [Fact]
    public void The_shadow_texture_is_made_on_start_and_released_with_the_component()
    {
        var device = RecordingRenderDevice.Install();
        var go = new GameObject("shadow");
        var camera = go.AddComponent<Camera>();
        go.AddComponent<ShadowRT>();
        FrameDriver.Frames(1);

        var texture = camera.TargetTexture!;
        Assert.Equal((2048, 2048, 0, FilterMode.Trilinear), (texture.Width, texture.Height, texture.Depth, texture.FilterMode));
        Assert.True(texture.IsCreated);

        // Only the script is destroyed; the camera lives on and must not keep pointing at the
        // released texture.
        EngineObject.DestroyImmediate(go.GetComponent<ShadowRT>());
        Assert.False(texture.IsCreated);
        Assert.Null(camera.TargetTexture);
        // Exactly one create and one release, with no other device call between them.
        Assert.Equal(new[] { "create", "release" }, device.Calls.Select(c => c.Kind));
    }

    [Theory]
    [InlineData(0, 0f)]
    [InlineData(5, -0.05f)]
    [InlineData(-20, 0.2f)]
    public void Renderers_move_against_the_city_camera_s_forward_by_their_sorting_order(int order, float expectedZ)
    {
        var city = new GameObject(CityZdepthOffset.CameraName);
        // With no rotation the shift falls on Z alone, so one coordinate is enough to check.
        city.Transform.EulerAngles = new Vector3(0, 0, 0);
        var root = new GameObject("root");
        var child = GameObject.CreatePrimitive(PrimitiveType.Quad);
        child.Transform.SetParent(root.Transform, false);
        child.GetComponent<MeshRenderer>()!.SortingOrder = order;
        var hidden = GameObject.CreatePrimitive(PrimitiveType.Quad);
        hidden.Transform.SetParent(root.Transform, false);
        // If inactive renderers were included, order 100 would move this one by a whole unit, so
        // its Z of 0 shows that it is skipped.
        hidden.GetComponent<MeshRenderer>()!.SortingOrder = 100;
        hidden.SetActive(false);
        root.AddComponent<CityZdepthOffset>();

        FrameDriver.Frames(1);

        Assert.Equal(expectedZ, child.Transform.Position.Z, 4);
        Assert.Equal(0f, hidden.Transform.Position.Z);
    }

    [Fact]
    public void Without_a_city_camera_renderers_keep_their_place()
    {
        // The renderer sits on the same object as the script, with an order that would move it if
        // a camera were found.
        var root = GameObject.CreatePrimitive(PrimitiveType.Quad);
        root.GetComponent<MeshRenderer>()!.SortingOrder = 7;
        root.AddComponent<CityZdepthOffset>();
        FrameDriver.Frames(1);
        Assert.Equal(Vector3.Zero, root.Transform.Position);
    }

    [Fact]
    public void Make_sort_sets_the_order_and_the_named_layer()
    {
        // The layer is registered first, so that the script has an existing layer to assign by
        // name.
        SortingLayer.Add("Effects");
        var go = GameObject.CreatePrimitive(PrimitiveType.Quad);
        var sort = go.AddComponent<MakeSort>();
        sort.sort = 12;
        // This is the script's own field for the layer name, not the object's Name.
        sort.name = "Effects";
        FrameDriver.Frames(1);
        var renderer = go.GetComponent<MeshRenderer>()!;
        Assert.Equal((12, "Effects"), (renderer.SortingOrder, renderer.SortingLayerName));
    }

    [Fact]
    public void The_fog_camera_gives_the_plane_and_all_shaders_the_plane_to_clip_matrix()
    {
        var plane = GameObject.CreatePrimitive(PrimitiveType.Plane);
        plane.Transform.Position = new Vector3(0, -2, 10);
        var go = new GameObject("fog camera");
        var camera = go.AddComponent<Camera>();
        go.Transform.Position = new Vector3(0, 5, -5);
        go.Transform.EulerAngles = new Vector3(30, 0, 0);
        var fog = go.AddComponent<FogCamera>();
        fog.fogPlane = plane;
        FrameDriver.Frames(1);

        // Matrices multiply left to right, from plane space to world, to view, to clip. The
        // projection goes in as the camera holds it, without the GPU conversion used for the
        // height offset.
        var expected = plane.Transform.LocalToWorldMatrix * camera.WorldToCameraMatrix * camera.ProjectionMatrix;
        Assert.Equal(expected, fog._camMvp);
        Assert.Equal(expected, Shader.GetGlobalMatrix("_FogCameraMVP"));
        // The plane gets the matrix through its renderer's property block, separately from the
        // global shader value.
        var block = new MaterialPropertyBlock();
        plane.GetComponent<MeshRenderer>()!.GetPropertyBlock(block);
        Assert.Equal(expected, block.GetMatrix("cammvp"));

        // The flag is written at once, without a frame, and has to be added to the existing block:
        // replacing the block would lose the matrix.
        fog.SetCameraFogInitFlag(1f);
        plane.GetComponent<MeshRenderer>()!.GetPropertyBlock(block);
        Assert.Equal(1f, block.GetFloat("_fogInit"));
        Assert.Equal(expected, block.GetMatrix("cammvp"));

        // A disabled camera leaves the matrix where it was.
        camera.Enabled = false;
        go.Transform.Position = new Vector3(9, 9, 9);
        FrameDriver.Frames(1);
        Assert.Equal(expected, fog._camMvp);

        // The fog counters are static and outlive the component, so destroying it must set both
        // back to zero.
        FogInit.sum = 3;
        FogInit.gen_sum = 4;
        EngineObject.DestroyImmediate(fog);
        Assert.Equal((0, 0), (FogInit.sum, FogInit.gen_sum));
    }

    [Fact]
    public void The_fog_data_keeps_its_own_blur_material_copy_and_lists_the_scene_materials()
    {
        var blur = new Material("Default/Unlit") { Name = "blur" };
        var final = new Material("Default/Unlit") { Name = "final" };
        var go = new GameObject("fog");
        // The object is inactive while the materials are assigned, so activation finds both of
        // them.
        go.SetActive(false);
        var data = go.AddComponent<FogCameraData>();
        data.blurMat = blur;
        data.finalMat = final;
        go.SetActive(true);

        var copy = data.BlurMat!;
        Assert.NotSame(blur, copy);
        // The list holds the assigned materials themselves, not the private copy.
        Assert.Equal(new[] { blur, final }, data.Materials);
        // Validation discards the copy, and the next read of BlurMat makes another. Each copy must
        // be destroyed by its owner, while the assigned material has to survive.
        data.OnValidate();
        Assert.True(copy.IsDestroyed);
        var second = data.BlurMat!;
        EngineObject.DestroyImmediate(go);
        Assert.True(second.IsDestroyed);
        Assert.False(blur.IsDestroyed);
    }

    [Fact]
    public void The_height_offset_gives_the_skinned_materials_the_depth_camera_s_matrices_and_image()
    {
        var depth = new GameObject("depth").AddComponent<Camera>();
        depth.Orthographic = true;
        depth.Transform.Position = new Vector3(0, 20, 0);
        depth.Transform.EulerAngles = new Vector3(90, 0, 0);
        depth.TargetTexture = new RenderTexture(512, 512, 16);
        var go = new GameObject("hero");
        var skinned = go.AddComponent<SkinnedMeshRenderer>();
        skinned.SharedMaterial = new Material("Default/Lit");
        go.AddComponent<ComputeHieghtOffset>().depth_camera = depth;

        FrameDriver.Frames(1);

        // Read through Material, not SharedMaterial, because the script writes to the renderer's
        // own material.
        var material = skinned.Material!;
        Assert.Equal(depth.WorldToCameraMatrix, material.GetMatrix("v_matrix"));
        // View times projection, with the projection converted for the GPU; a raw projection
        // matrix would not match.
        Assert.Equal(depth.WorldToCameraMatrix * GL.GetGPUProjectionMatrix(depth.ProjectionMatrix, false), material.GetMatrix("vp_matrix"));
        Assert.Same(depth.TargetTexture, material.GetTexture("_ShadowTex"));
    }

    [Fact]
    public void The_development_camera_script_makes_the_main_camera_render_with_its_shader()
    {
        // The script sits on another object and has to find this camera by its tag.
        var main = new GameObject("main") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        var shader = Shader.Find("Default/Unlit")!;
        new GameObject("dev").AddComponent<testcam>().shader = shader;
        FrameDriver.Frames(1);
        Assert.Same(shader, main.ReplacementShader);
        // An empty tag applies the replacement shader without filtering by a shader tag.
        Assert.Equal("", main.ReplacementTag);
    }
}
