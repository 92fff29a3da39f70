/*
 * Runs two scene components through real frames and checks what they leave behind: global shader
 * values for the light camera, and cloned objects for the copy spawner. Each test builds its
 * objects, sets the component's fields and then advances FrameDriver, so the fields are in place
 * before the component's first frame. Results are read from global shader state or by searching
 * the scene for object names.
 */
using System.Numerics;
using Platform.Engine;
using Platform.Rendering;
using QZEngine.Runtime.Tests.Utils.Common;
using QZShell.Tests;

namespace QZEngine.Runtime.Tests.Render.Effects;

public sealed class SceneEffectsTests : SceneFixture
{
    [Fact]
    public void The_light_camera_publishes_its_view_height_image_position_and_the_night_colour_every_frame()
    {
        var go = new GameObject("light");
        var camera = go.AddComponent<Camera>();
        camera.Orthographic = true;
        camera.OrthographicSize = 12f;
        camera.TargetTexture = new RenderTexture(256, 256, 0);
        go.Transform.Position = new Vector3(1, 2, 3);
        var record = go.AddComponent<LightCameraRecord>();
        record.color = new Vector4(0.1f, 0.2f, 0.3f, 0.5f);

        FrameDriver.Frames(1);
        // The orthographic size is half the view height, so 12 is published as 24.
        Assert.Equal(24f, Shader.GetGlobalFloat("_Size"));
        Assert.Same(camera.TargetTexture, Shader.GetGlobalTexture("_LightTex"));
        Assert.Equal(new Vector4(1, 2, 3, 0), Shader.GetGlobalVector("_CenterPos"));
        Assert.Equal(new Vector4(0.1f, 0.2f, 0.3f, 0.5f), Shader.GetGlobalVector("_NightColor"));

        // Moving the camera between frames shows that the position is published again and not just
        // once at the start.
        go.Transform.Position = new Vector3(5, 0, 0);
        FrameDriver.Frames(1);
        Assert.Equal(new Vector4(5, 0, 0, 0), Shader.GetGlobalVector("_CenterPos"));
    }

    [Fact]
    public void Copies_are_siblings_of_their_source_exactly_num_per_source_and_the_first_source_s_have_their_own_material()
    {
        var parent = new GameObject("parent");
        var obj = GameObject.CreatePrimitive(PrimitiveType.Cube);
        obj.Name = "house";
        obj.Transform.SetParent(parent.Transform, false);
        obj.Transform.LocalPosition = new Vector3(1, 2, 3);
        obj.Transform.LocalEulerAngles = new Vector3(0, 45, 0);
        var obj1 = GameObject.CreatePrimitive(PrimitiveType.Sphere);
        obj1.Name = "tree";
        // The source materials are noted before the spawner runs, to tell afterwards which copies
        // still share them.
        var material = obj.GetComponent<MeshRenderer>()!.SharedMaterial!;
        var treeMaterial = obj1.GetComponent<MeshRenderer>()!.SharedMaterial!;
        var spawner = new GameObject("spawner").AddComponent<CopySpawner>();
        spawner.obj = obj;
        spawner.obj1 = obj1;
        spawner.num = 5;

        // The second frame would reveal a spawner that makes copies per frame instead of once.
        FrameDriver.Frames(2);

        // Copies are found by name prefix under the source's parent, so the count of 6 is the
        // source plus five copies. A copy placed under the source itself would show in its child
        // count.
        var houses = parent.Transform.Cast<Transform>().Where(t => t.GameObject.Name.StartsWith("house", StringComparison.Ordinal)).ToArray();
        Assert.Equal(6, houses.Length);
        Assert.Equal(0, obj.Transform.ChildCount);
        Assert.All(houses, h => Assert.Equal(new Vector3(1, 2, 3), h.LocalPosition));
        Assert.All(houses, h => Assert.Equal(45f, h.LocalEulerAngles.Y, 3));
        // The source is left out, as it keeps the shared material. Five distinct materials, none
        // of them the source's, mean one material per copy.
        var copies = houses.Where(h => h.GameObject != obj).Select(h => h.GetComponent<MeshRenderer>()!.SharedMaterial).ToArray();
        Assert.Equal(5, copies.Distinct().Count());
        Assert.DoesNotContain(material, copies);

        // The second source has no parent, so its siblings are the root objects of the scene. Its
        // copies keep sharing one material.
        var trees = SceneManager.ActiveScene.GetRootGameObjects().Where(g => g.Name.StartsWith("tree", StringComparison.Ordinal)).ToArray();
        Assert.Equal(6, trees.Length);
        Assert.All(trees, t => Assert.Same(treeMaterial, t.GetComponent<MeshRenderer>()!.SharedMaterial));
    }

    [Fact]
    public void A_spawner_with_no_positive_count_makes_nothing()
    {
        var obj = new GameObject("house");
        var spawner = new GameObject("spawner").AddComponent<CopySpawner>();
        spawner.obj = obj;
        spawner.num = 0;
        FrameDriver.Frames(1);
        // With a count of 0 the one match is the source itself.
        Assert.Single(SceneManager.ActiveScene.GetRootGameObjects(), g => g.Name.StartsWith("house", StringComparison.Ordinal));
    }
}
