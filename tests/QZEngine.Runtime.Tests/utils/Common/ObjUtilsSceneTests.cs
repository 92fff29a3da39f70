/*
 * Exercises the ObjUtils helpers that touch cameras, sprites, shaders, materials, particles,
 * colliders and ray casts, against a real scene built in memory. SceneFixture resets the engine
 * and the ObjUtils state around each test, and its Make, Frame and Errors members build objects,
 * advance time and read the captured console. Tests set up a small hierarchy, call one helper and
 * then check both the objects and the logged messages, because several helpers report failure
 * through the log and a null result instead of an exception.
 */
using System.Numerics;
using Platform.Assets;
using Platform.Engine;
using QZEngine.Runtime.EngineUtils;
using QZEngine.Runtime.Utils.Common;

namespace QZEngine.Runtime.Tests.Utils.Common;

public sealed class ObjUtilsSceneTests : SceneFixture
{
    /// <summary>
    /// Must match the text logged by FindShader character for character, spaces included; the
    /// shader name goes in at {0}.
    /// </summary>
    private const string MissingShaderText = "缺少Shader：{0}  ， 检查Graphics Settings的预置shader";

    /// <summary>
    /// Plain log lines, kept apart from Errors so that a test can tell a report from a failure.
    /// </summary>
    private IEnumerable<string> Logs => Messages.Where(m => m.Type == LogType.Log).Select(m => m.Message);

    /// <summary>
    /// The tag is what makes this the main camera; a camera without it is ignored, as the test with
    /// an untagged camera shows.
    /// </summary>
    private static Camera MainCamera(Vector3 position)
    {
        var go = Make("Main Camera");
        go.Tag = Camera.MainCameraTag;
        go.Transform.Position = position;
        return go.AddComponent<Camera>();
    }

    /// <summary>
    /// Allows a small distance because interpolated and parented positions pick up float rounding.
    /// </summary>
    private static void AssertClose(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    /// <summary>
    /// The pixel buffer holds four bytes per pixel, which is the size a width by height texture is
    /// built from here.
    /// </summary>
    private static Texture2D Texture(int width, int height) => new("atlas", width, height, new byte[width * height * 4]);

    /// <summary>
    /// The rig stands at x = 100, so world position (1, 2, 3) means local (-99, 2, 3) for the
    /// camera. A helper that wrote the local position would leave it at x = 101 and fail.
    /// </summary>
    [Fact]
    public void The_main_camera_is_reported_and_placed_in_world_space()
    {
        Assert.Null(ObjUtils.GetCameraTran());
        var rig = Make("rig");
        rig.Transform.Position = new Vector3(100, 0, 0);
        var camera = MainCamera(Vector3.Zero);
        camera.Transform.SetParent(rig.Transform, false);

        Assert.Same(camera.Transform, ObjUtils.GetCameraTran());
        ObjUtils.SetCameraPos(1, 2, 3);

        AssertClose(new Vector3(1, 2, 3), camera.Transform.Position);
        Assert.Contains(camera.ToString(), Logs);
        Assert.Empty(Errors);
    }

    /// <summary>
    /// The fraction moved is 5 times the frame time, so 0.02 s gives 0.1 and the camera goes from
    /// (0, 3, 0) to (1, 3, 2) on its way to x 10 and z 20. The two arguments are x and z; y is
    /// taken from the camera.
    /// </summary>
    [Fact]
    public void Lerping_the_camera_eases_it_to_the_target_by_frame_time_and_keeps_its_height()
    {
        var camera = MainCamera(new Vector3(0, 3, 0));

        Frame(); // 0.02 s: a tenth of the way
        ObjUtils.LerpCameraPos(10, 20);
        AssertClose(new Vector3(1, 3, 2), camera.Transform.Position);
        // The shared vec3 field keeps the target of the last call, with the camera's own height
        // filled in.
        AssertClose(new Vector3(10, 3, 20), ObjUtils.vec3);

        EngineLoop.Tick(0.25f); // 5 x 0.25 is clamped to the whole way
        ObjUtils.LerpCameraPos(10, 20);
        AssertClose(new Vector3(10, 3, 20), camera.Transform.Position);

        // A time scale of zero makes the frame time zero, so the fraction is zero and even a
        // distant new target does not move the camera.
        Time.TimeScale = 0f;
        Frame();
        ObjUtils.LerpCameraPos(-50, -50);
        AssertClose(new Vector3(10, 3, 20), camera.Transform.Position);
    }

    [Fact]
    public void Camera_moves_without_a_main_camera_log_an_error_and_change_nothing()
    {
        // A camera exists but lacks the main camera tag, so both calls must refuse it, leave it at
        // the origin and log one error each.
        var untagged = Make("camera").AddComponent<Camera>();

        ObjUtils.SetCameraPos(1, 2, 3);
        ObjUtils.LerpCameraPos(1, 2);

        Assert.Equal(Vector3.Zero, untagged.Transform.Position);
        Assert.Equal(2, Errors.Count(e => e.Contains("no main camera", StringComparison.Ordinal)));
    }

    [Fact]
    public void SetTexture_gives_the_sprite_to_the_renderer_and_logs_both()
    {
        var go = Make("icon");
        var renderer = go.AddComponent<SpriteRenderer>();
        // SpriteCreate returns null for a rejected rectangle; this one fits the 64 by 64 texture,
        // hence the null-forgiving mark.
        var sprite = ObjUtils.SpriteCreate(Texture(64, 64), new Rect(0, 0, 32, 32), new Vector2(0.5f, 0.5f))!;

        ObjUtils.SetTexture(go, sprite);

        Assert.Same(sprite, renderer.Sprite);
        Assert.Contains(sprite.ToString(), Logs);
        Assert.Contains(renderer.ToString(), Logs);

        // An object without a SpriteRenderer is reported by name in an error and does not make the
        // call throw.
        var bare = Make("bare");
        ObjUtils.SetTexture(bare, sprite);
        Assert.Contains(Errors, e => e.Contains("SetTexture: no SpriteRenderer on bare", StringComparison.Ordinal));
    }

    [Fact]
    public void SpriteCreate_cuts_the_rectangle_at_the_default_pixels_per_unit_and_refuses_one_outside_the_texture()
    {
        var texture = Texture(128, 64);

        var sprite = ObjUtils.SpriteCreate(texture, new Rect(32, 16, 64, 48), new Vector2(0.25f, 1f))!;

        Assert.Same(texture, sprite.Texture);
        Assert.Equal(new System.Drawing.RectangleF(32, 16, 64, 48), sprite.Rect);
        Assert.Equal(new Vector2(0.25f, 1f), sprite.Pivot);
        Assert.Equal(100f, sprite.PixelsPerUnit);
        Assert.Empty(Errors);

        // Three ways to be refused: 100 + 64 = 164 runs past the width of 128, x = -1 starts
        // before the edge, and a width of 0 is empty. Each returns null and logs one error, hence
        // the count of three.
        Assert.Null(ObjUtils.SpriteCreate(texture, new Rect(100, 0, 64, 64), Vector2.Zero));
        Assert.Null(ObjUtils.SpriteCreate(texture, new Rect(-1, 0, 8, 8), Vector2.Zero));
        Assert.Null(ObjUtils.SpriteCreate(texture, new Rect(0, 0, 0, 8), Vector2.Zero));
        Assert.Equal(3, Errors.Count(e => e.Contains("SpriteCreate", StringComparison.Ordinal)));
    }

    [Fact]
    public void FindShader_caches_hits_and_misses_and_logs_a_miss_once()
    {
        var found = ObjUtils.FindShader("Default/Unlit");
        // The helper returns the very instance that Shader.Find gives, not a copy.
        Assert.Same(Shader.Find("Default/Unlit"), found);
        Assert.Same(found, ObjUtils.FindShader("Default/Unlit"));

        Assert.Null(ObjUtils.FindShader("Custom/Water"));
        Assert.Null(ObjUtils.FindShader("Custom/Water"));
        // Registering the shader after the miss shows that the second lookup is answered from the
        // cache, not from the engine.
        Shader.Register("Custom/Water");
        Assert.Null(ObjUtils.FindShader("Custom/Water")); // the miss stays cached

        var expected = string.Format(MissingShaderText, "Custom/Water");
        Assert.Single(Errors, e => e.Contains(expected, StringComparison.Ordinal));
        // One hit and one miss make two entries; the miss is stored as a null value under its
        // name. The count relies on the cache starting empty for each test.
        Assert.Equal(2, ObjUtils.CacheShaders.Count);
        Assert.Null(ObjUtils.CacheShaders["Custom/Water"]);
    }

    [Fact]
    public void GetNewMat_copies_shader_queue_and_properties()
    {
        var source = new Material(Shader.Find("Default/Particle")!) { RenderQueue = 3200 };
        source.SetFloat("_Glow", 2f);

        var copy = ObjUtils.GetNewMat(source);
        // Changing the copy and then reading the source proves that the two materials do not share
        // their property values.
        copy.SetFloat("_Glow", 0f);

        Assert.NotSame(source, copy);
        Assert.Same(source.Shader, copy.Shader);
        Assert.Equal(3200, copy.RenderQueue);
        Assert.Equal(2f, source.GetFloat("_Glow"));
    }

    /// <summary>
    /// With factor 2, size, speed and rotation are multiplied in each system, and so is the local
    /// scale of each object that has one: (1, 2, 3) becomes (2, 4, 6). The group between them has
    /// no system and keeps scale one, though its being inactive does not hide the system below it.
    /// </summary>
    [Fact]
    public void ScaleParticleSystem_scales_every_system_of_the_subtree_including_inactive_ones()
    {
        var effect = Make("effect");
        var own = effect.AddComponent<ParticleSystem>();
        var sparks = Make("sparks", Make("group", effect, active: false));
        var inner = sparks.AddComponent<ParticleSystem>();
        inner.StartRotation = 1f;
        sparks.Transform.LocalScale = new Vector3(1, 2, 3);

        ObjUtils.ScaleParticleSystem(effect, 2f);

        Assert.Equal((2f, 10f, 0f), (own.StartSize, own.StartSpeed, own.StartRotation));
        Assert.Equal((2f, 10f, 2f), (inner.StartSize, inner.StartSpeed, inner.StartRotation));
        Assert.Equal(new Vector3(2, 2, 2), effect.Transform.LocalScale);
        Assert.Equal(new Vector3(2, 4, 6), sparks.Transform.LocalScale);
        Assert.Equal(Vector3.One, sparks.Transform.Parent!.LocalScale);
    }

    /// <summary>
    /// Without any particle system the object itself is scaled in x and y while z stays 1, and
    /// children keep their own local scale.
    /// </summary>
    [Fact]
    public void ScaleParticleSystem_without_systems_scales_the_object_flat()
    {
        var plain = Make("plain");
        Make("child", plain).Transform.LocalScale = new Vector3(5, 5, 5);

        ObjUtils.ScaleParticleSystem(plain, 3f);

        Assert.Equal(new Vector3(3, 3, 1), plain.Transform.LocalScale);
        Assert.Equal(new Vector3(5, 5, 5), plain.Transform.GetChild(0).LocalScale);
    }

    [Fact]
    public void SetParticleSystemRenderQueue_reaches_the_shared_materials_of_particle_renderers_only()
    {
        // Gives an object both the system and its renderer, the pair that the helper under test
        // looks for. A null material is passed through unchanged; the caller that uses one ignores
        // the result.
        static Material Particles(GameObject go, Material? material)
        {
            go.AddComponent<ParticleSystem>();
            go.AddComponent<ParticleSystemRenderer>().SharedMaterial = material;
            return material!;
        }

        var root = Make("root");
        var rootMaterial = Particles(root, new Material("Default/Particle"));
        // One material is used by two renderers, the second of them below an inactive object.
        // Since the shared material itself is changed, a single check covers both.
        var shared = new Material("Default/Particle");
        var a = Make("a", root);
        Particles(a, shared);
        Particles(Make("b", Make("hidden", a, active: false)), shared);
        // A particle renderer with no material must be passed over without an exception.
        Particles(Make("none", root), null);
        var sprite = Make("sprite", root).AddComponent<SpriteRenderer>();
        sprite.SharedMaterial = new Material("Default/Sprite");
        var lone = Make("lone", root).AddComponent<ParticleSystemRenderer>(); // a renderer without a system
        lone.SharedMaterial = new Material("Default/Particle");

        ObjUtils.SetParticleSystemRenderQueue(root, 3500);

        Assert.Equal(3500, rootMaterial.RenderQueue);
        Assert.Equal(3500, shared.RenderQueue);
        // Both keep the queue they started with: a sprite renderer is not a particle renderer, and
        // the lone one has no particle system beside it.
        Assert.Equal(Shader.TransparentQueue, sprite.SharedMaterial.RenderQueue);
        Assert.Equal(Shader.TransparentQueue, lone.SharedMaterial.RenderQueue);
    }

    [Fact]
    public void AdjustCollidersCenterZ_mirrors_the_centres_of_active_boxes_and_spheres()
    {
        var root = Make("root");
        root.Transform.Position = new Vector3(0, 0, 10);
        var box = root.AddComponent<BoxCollider>();
        box.Center = new Vector3(1, 2, 1);
        var child = Make("child", root);
        // The parent is at z = 10, so this puts the child at world z = 15. The formula uses the
        // world position, so a local reading of 5 would give another result.
        child.Transform.LocalPosition = new Vector3(0, 0, 5);
        var sphere = child.AddComponent<SphereCollider>();
        // Disabling the collider does not exclude it; what counts is whether its object is active.
        var disabled = child.AddComponent<BoxCollider>();
        disabled.Enabled = false;
        // Its object is inactive, so the centre must stay at z = 7.
        var hidden = Make("hidden", root, active: false).AddComponent<BoxCollider>();
        hidden.Center = new Vector3(0, 0, 7);

        ObjUtils.AdjustCollidersCenterZ(root, 4f);

        Assert.Equal(new Vector3(1, 2, -7), box.Center);       // -(1 + 10 - 4)
        Assert.Equal(new Vector3(0, 0, -11), sphere.Center);   // -(0 + 15 - 4)
        Assert.Equal(new Vector3(0, 0, -11), disabled.Center); // disabled but on an active object
        Assert.Equal(new Vector3(0, 0, 7), hidden.Center);
    }

    [Fact]
    public void RaycastLine_answers_the_nearest_hit_on_default_layers_or_the_empty_record()
    {
        // The box on layer 2 lies nearer on the same line, so it would be the answer if that layer
        // were tested.
        var ignored = Make("ignored");
        ignored.Layer = 2;
        ignored.Transform.Position = new Vector3(0, 0, 5);
        ignored.AddComponent<BoxCollider>();
        var wall = Make("wall");
        wall.Transform.Position = new Vector3(0, 0, 1000);
        wall.AddComponent<SphereCollider>().Radius = 10f;

        var hit = ObjUtils.RaycastLine(Vector3.Zero, new Vector3(0, 0, 2));

        Assert.Same(wall.Transform, hit.Transform);
        // The sphere's near side is at 1000 - 10 = 990. The hit lies far beyond (0, 0, 2), so that
        // vector gives a direction and not an end point, and its length of 2 does not scale the
        // distance.
        Assert.Equal(990f, hit.Distance, 3);
        // Nothing lies along x, and a miss is answered with the default record rather than null or
        // an exception.
        Assert.Equal(default, ObjUtils.RaycastLine(Vector3.Zero, Vector3.UnitX));
    }
}
